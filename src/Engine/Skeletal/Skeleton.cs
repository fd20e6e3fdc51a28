using Engine.Scripting;

namespace Engine.Skeletal;

/// <summary>A slot of a skeleton and what it shows.</summary>
[ScriptFacing]
public sealed class Slot(SlotData data)
{
    public SlotData Data { get; } = data;
    public Attachment? Attachment { get; set; }
}

/// <summary>A live 2D skeleton made from its data: slots showing attachments of its skin (the default skin first).</summary>
[ScriptFacing]
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Slots = data.Slots.Select(s => new Slot(s)).ToList();
        SetSlotsToSetupPose();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Slot> Slots { get; }
    public Skin? Skin { get; private set; }

    public Slot? FindSlot(string name) => Slots.FirstOrDefault(s => s.Data.Name == name);

    /// <summary>Shows <paramref name="skin"/>: each slot takes its setup attachment from it, else from the default skin.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        SetSlotsToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            var name = Slots[i].Data.AttachmentName;
            Slots[i].Attachment = name is null ? null : Skin?.GetAttachment(i, name) ?? Data.DefaultSkin.GetAttachment(i, name);
        }
    }
}
