/*
 * Keeps protobuf file descriptors and finds message and enum types in them by full name. Load
 * rebuilds the descriptors from the merged file list and swaps in new lookup tables, which Message
 * and Enum then read.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Scripting;

/// <summary>The message and enum types that one environment's scripts loaded from descriptor sets.</summary>
sealed class DescriptorPool
{
    readonly List<FileDescriptorProto> files = [];
    Dictionary<string, MessageDescriptor> messages = [];
    Dictionary<string, EnumDescriptor> enums = [];

    /// <summary>Adds the files of a serialised descriptor set; a file loaded again replaces the earlier one.</summary>
    public void Load(byte[] descriptorSet)
    {
        var added = FileDescriptorSet.Parser.ParseFrom(descriptorSet).File;
        // Kept files go before added ones because BuildFromByteStrings needs a file's imports
        // ahead of it. ToList is needed as well: a lazy query would read the list again after
        // Clear and lose the kept files.
        var merged = files.Where(f => added.All(a => a.Name != f.Name)).Concat(added).ToList();
        var built = FileDescriptor.BuildFromByteStrings(merged.Select(f => f.ToByteString()));
        var newMessages = new Dictionary<string, MessageDescriptor>(StringComparer.Ordinal);
        var newEnums = new Dictionary<string, EnumDescriptor>(StringComparer.Ordinal);
        foreach (var file in built)
        {
            foreach (var type in file.EnumTypes) newEnums[type.FullName] = type;
            foreach (var type in file.MessageTypes) Collect(type, newMessages, newEnums);
        }
        // State changes after parsing and building have succeeded, so a Load that throws there
        // leaves the earlier types in place.
        files.Clear();
        files.AddRange(merged);
        messages = newMessages;
        enums = newEnums;
    }

    /// <summary>
    /// Protobuf writes fully qualified names with a leading dot, so ".game.Player" must find
    /// "game.Player".
    /// </summary>
    public MessageDescriptor Message(string name) =>
        messages.GetValueOrDefault(name.TrimStart('.')) ?? throw new ArgumentException($"pb: unknown message type '{name}'");

    public EnumDescriptor Enum(string name) =>
        enums.GetValueOrDefault(name.TrimStart('.')) ?? throw new ArgumentException($"pb: unknown enum type '{name}'");

    static void Collect(MessageDescriptor type, Dictionary<string, MessageDescriptor> messages, Dictionary<string, EnumDescriptor> enums)
    {
        messages[type.FullName] = type;
        foreach (var nested in type.EnumTypes) enums[nested.FullName] = nested;
        // Recursion registers types at any nesting depth under their full names, such as
        // "Outer.Inner".
        foreach (var nested in type.NestedTypes) Collect(nested, messages, enums);
    }
}
