/*
 * Turns serialised descriptor sets into a dictionary of PbType objects keyed by full name with a
 * leading dot, such as ".pkg.Outer.Inner". Load parses the files, lets AddFile and AddMessage
 * flatten their nested types into one list, registers that list, and then has Resolve bind the
 * type names that fields mention. Registration has to finish before resolving starts, because a
 * field may name a type declared later or in another file of the set. Changes to the dictionary
 * are followed by a new Generation, which makes PbField.Type look its target up again.
 */
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Engine.Scripting;

/// <summary>
/// The types of one <c>pb</c> state, loaded from serialised descriptor sets. A type loaded again under the
/// same full name replaces the earlier one; types of other files, or of earlier loads of a file, stay.
/// </summary>
internal sealed class PbSchema
{
    /// <summary>
    /// The wire tag is a 32-bit number whose low 3 bits hold the wire type, which leaves 29 bits:
    /// 536870911 at most.
    /// </summary>
    private const int MaxFieldNumber = (1 << 29) - 1;
    private readonly Dictionary<string, PbType> types = new(StringComparer.Ordinal);

    /// <summary>Changes whenever the set of types changes, so cached type references can tell they are stale.</summary>
    public int Generation { get; private set; }

    public IEnumerable<PbType> Types => types.Values;

    /// <summary>Loads a descriptor set: true and the position after it, or false and the position where it is damaged (1-based).</summary>
    public (bool Loaded, long Position) Load(ReadOnlySpan<byte> data)
    {
        // Parsing and conversion fill local lists first, so data that fails in either step leaves
        // the loaded types and Generation as they were.
        var files = new List<FileDescriptorProto>();
        var input = new WireReader(data);
        long entry = 0;
        try
        {
            while (!input.AtEnd)
            {
                // Remembered before the tag is read, so that a failure can report the 0-based
                // start of the entry, plus one for Lua.
                entry = input.Position;
                var (number, wire) = input.Tag();
                if (number == 1 && wire == WireType.LengthDelimited) files.Add(FileDescriptorProto.Parser.ParseFrom(input.LengthDelimited()));
                else input.Skip(wire, number);
            }
            var added = new List<(PbType Type, string Scope, List<(PbField Field, string Name)> Pending)>();
            foreach (var file in files) AddFile(file, added);
            // A later type with the same full name overwrites an earlier one, also within a single
            // load.
            foreach (var (type, _, _) in added) types[type.Name] = type;
            foreach (var (_, scope, pending) in added)
                foreach (var (field, name) in pending) Resolve(field, name, scope);
            Generation++;
            return (true, data.Length + 1);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or InvalidDataException)
        {
            return (false, entry + 1);
        }
    }

    public PbType? Find(string name)
    {
        // Keeps the index below from failing on an empty name.
        if (name.Length == 0) return null;
        if (name[0] == '.') return types.GetValueOrDefault(name);
        return types.GetValueOrDefault("." + name);
    }

    public void Clear()
    {
        types.Clear();
        Generation++;
    }

    public void Remove(string name)
    {
        // Find accepts the name with or without its leading dot, while the dictionary key needs
        // the dot, hence type.Name. Generation moves only when a type was really removed.
        if (Find(name) is { } type && types.Remove(type.Name)) Generation++;
    }

    private void AddFile(FileDescriptorProto file, List<(PbType, string, List<(PbField, string)>)> added)
    {
        var proto3 = file.Syntax == "proto3";
        // Package "a.b" gives ".a.b"; no package gives an empty prefix, so a type Foo becomes
        // ".Foo".
        var prefix = file.Package.Length == 0 ? "" : "." + file.Package;
        foreach (var type in file.EnumType) added.Add((Enum(type, prefix, file.Package), prefix, []));
        foreach (var type in file.MessageType) AddMessage(type, prefix, file.Package, proto3, added);
    }

    private static PbType Enum(EnumDescriptorProto type, string prefix, string package)
    {
        var name = Checked(prefix, type.Name);
        return new PbType(name, PbKind.Enum, false)
        {
            BaseName = BaseName(name, package),
            Values = type.Value.Select(v => (v.Name, v.Number)).ToArray(),
        };
    }

    private static void AddMessage(DescriptorProto message, string prefix, string package, bool proto3, List<(PbType, string, List<(PbField, string)>)> added)
    {
        var name = Checked(prefix, message.Name);
        // A proto3 optional field sits in a oneof of its own made just for it. A oneof counts as
        // real only if some member is not such a field; the others are hidden from scripts.
        var real = message.OneofDecl.Select((_, i) => message.Field.Any(f => f.HasOneofIndex && f.OneofIndex == i && !f.Proto3Optional)).ToArray();
        var oneofNames = message.OneofDecl.Where((_, i) => real[i]).Select(o => o.Name).ToArray();
        var pending = new List<(PbField, string)>();
        var fields = new List<PbField>();
        foreach (var f in message.Field)
        {
            // The exception is caught in Load, so one bad field rejects the whole set.
            if (f.Name.Length == 0 || f.Number is < 1 or > MaxFieldNumber)
                throw new InvalidDataException($"message {name} has a field without a name or with number {f.Number}");
            // The index is recounted over the real oneofs to match oneofNames: with real = [true,
            // false, true], descriptor index 2 becomes 1.
            int? oneof = f.HasOneofIndex && f.OneofIndex >= 0 && f.OneofIndex < real.Length && real[f.OneofIndex]
                ? real.Take(f.OneofIndex).Count(r => r)
                : null;
            // A descriptor may leave the type out and give only a type name. Such a field counts
            // as a message until Resolve finds that the name belongs to an enum.
            var kind = f.HasType ? f.Type : FieldKind.Message;
            var field = new PbField
            {
                Name = f.Name,
                NameBytes = Encoding.UTF8.GetBytes(f.Name),
                Number = f.Number,
                Kind = kind,
                IsRepeated = f.Label == FieldLabel.Repeated,
                IsProto3 = proto3,
                PackedOption = f.Options?.HasPacked == true ? f.Options.Packed : null,
                ExplicitPresence = !proto3 || oneof is not null || f.Proto3Optional,
                DefaultText = f.HasDefaultValue ? PbValues.ReadableDefault(kind, f.DefaultValue) : null,
                Oneof = oneof,
            };
            if (f.HasTypeName && f.TypeName.Length > 0) pending.Add((field, f.TypeName));
            fields.Add(field);
        }
        // PbType.Field(int) does a binary search and depends on this order.
        fields.Sort((a, b) => a.Number.CompareTo(b.Number));
        var kindOfType = message.Options?.MapEntry == true ? PbKind.Map : PbKind.Message;
        // The message's own full name is the scope for its fields, so types nested in it are found
        // before outer ones.
        added.Add((new PbType(name, kindOfType, proto3)
        {
            BaseName = BaseName(name, package),
            Fields = [.. fields],
            Oneofs = oneofNames,
        }, name, pending));
        foreach (var nested in message.EnumType) added.Add((Enum(nested, name, package), name, []));
        foreach (var nested in message.NestedType) AddMessage(nested, name, package, proto3, added);
    }

    /// <summary>Resolves a field's type name the way the compiler does: from the innermost scope outwards.</summary>
    private void Resolve(PbField field, string name, string scope)
    {
        var full = name;
        if (name[0] != '.')
        {
            full = "." + name;
            // With scope ".a.B" and name "C" this tries ".a.B.C", then ".a.C", and otherwise keeps
            // ".C".
            for (var at = scope; at.Length > 0; at = at[..Math.Max(at.LastIndexOf('.'), 0)])
            {
                if (types.ContainsKey(at + "." + name))
                {
                    full = at + "." + name;
                    break;
                }
            }
        }
        // Set even when the target is not loaded, so that PbField.Type can find it after a later
        // load.
        field.TypeName = full;
        if (!types.TryGetValue(full, out var target) || target.Kind != PbKind.Enum) return;
        if (field.Kind is FieldKind.Message) field.Kind = FieldKind.Enum;
        // Only now are the enum's values known; a default that names none of them is dropped as if
        // undeclared.
        if (field.DefaultText is { } text && target.EnumNumber(text) is null) field.DefaultText = null;
    }

    private static string Checked(string prefix, string name) =>
        name.Length == 0 ? throw new InvalidDataException("a type has no name") : prefix + "." + name;

    /// <summary>
    /// For ".a.b.Outer" and package "a.b" it cuts 3 + 2 characters, the package and the dots on
    /// both sides, leaving "Outer".
    /// </summary>
    private static string BaseName(string full, string package) =>
        package.Length == 0 ? full[1..] : full[(package.Length + 2)..];
}
