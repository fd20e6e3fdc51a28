using Engine.Content;

namespace Engine;

/// <summary>
/// Plays its object's animation on game time: each frame it moves on by the frame's delta times its speed and
/// applies the pose for the new time. <see cref="Update(float)"/> evaluates at once; a delta of 0 applies the
/// current pose without moving time.
/// </summary>
[ContentType]
public sealed class Animator : Behaviour
{
    [field: ContentField]
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played so far.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Raised after every evaluation; the parts that show the pose apply it here.</summary>
    public event Action<Animator>? Evaluated;

    public void Update(float deltaTime)
    {
        PlaybackTime += deltaTime * Speed;
        Evaluated?.Invoke(this);
    }

    protected override void Update() => Update(Time.DeltaTime);
}
