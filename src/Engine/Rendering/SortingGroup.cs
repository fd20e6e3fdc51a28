using Engine.Content;

namespace Engine.Rendering;

/// <summary>Sorts the renderers below it together, by this group's order.</summary>
[ContentType]
public sealed class SortingGroup : Behaviour
{
    [field: ContentField]
    public int SortingOrder { get; set; }
}
