using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Gizmo settings for the town, kept for content.</summary>
[ContentType]
public sealed class TownGizmos : Behaviour
{
    public Color color = new(0, 1, 0, 1);
    public float size = 0.5f;
    public float hight = 1f;
    public bool is_include_self;
}
