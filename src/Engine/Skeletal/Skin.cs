using Engine.Scripting;

namespace Engine.Skeletal;

/// <summary>A named set of attachments, each under a slot index and an attachment name.</summary>
[ScriptFacing]
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments = [];

    public string Name { get; } = name;

    public int Count => attachments.Count;

    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Attachments =>
        attachments.Select(entry => (entry.Key.Slot, entry.Key.Name, entry.Value));

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        attachments[(slotIndex, name)] = attachment ?? throw new ArgumentNullException(nameof(attachment));
    }

    public Attachment? GetAttachment(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Adds every attachment of <paramref name="other"/>, replacing those under the same keys.</summary>
    public void AddAttachments(Skin other)
    {
        foreach (var (slot, name, attachment) in other.Attachments) SetAttachment(slot, name, attachment);
    }
}
