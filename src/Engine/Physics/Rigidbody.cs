using Engine.Content;

namespace Engine;

/// <summary>A body the physics moves; <see cref="MaxDepenetrationVelocity"/> caps how fast it is pushed out of overlaps.</summary>
[ContentType]
public sealed class Rigidbody : Component
{
    public const float DefaultMaxDepenetrationVelocity = 10f;

    [ContentField]
    private float maxDepenetrationVelocity = DefaultMaxDepenetrationVelocity;

    /// <summary>Units per second, at least 0.</summary>
    public float MaxDepenetrationVelocity
    {
        get => maxDepenetrationVelocity;
        set => maxDepenetrationVelocity = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The speed is at least 0.");
    }
}
