using Engine.Content;

namespace Engine;

/// <summary>A named animation of a given length in seconds; the poses it holds are content the animator plays.</summary>
[ContentType]
public sealed class AnimationClip : EngineObject
{
    [field: ContentField]
    public float Length { get; set; }
}
