using Engine.Content;

namespace Engine;

/// <summary>
/// Plays its object's animation on game time: each frame it moves on by the frame's delta times its speed and
/// applies the pose for the new time. <see cref="Update(float)"/> evaluates at once; a delta of 0 applies the
/// current pose without moving time. With a controller it plays the controller's default clip, and a trigger set
/// by <see cref="SetTrigger"/> starts its clip from the beginning at the next evaluation.
/// </summary>
[ContentType]
public sealed class Animator : Behaviour
{
    private readonly HashSet<string> pendingTriggers = new(StringComparer.Ordinal);
    private RuntimeAnimatorController? controller;

    [field: ContentField]
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played so far.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>The clip being played, or null without a controller.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>The controller played; setting one starts its default clip from the beginning.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            pendingTriggers.Clear();
            CurrentClip = value?.DefaultClip;
            PlaybackTime = 0;
        }
    }

    /// <summary>Raised after every evaluation; the parts that show the pose apply it here.</summary>
    public event Action<Animator>? Evaluated;

    /// <summary>Marks a trigger; the next evaluation starts the clip it leads to (a trigger leading nowhere is dropped).</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        pendingTriggers.Add(name);
    }

    public bool IsTriggerSet(string name) => pendingTriggers.Contains(name);

    public void Update(float deltaTime)
    {
        if (TakeTriggeredClip() is { } clip)
        {
            CurrentClip = clip;
            PlaybackTime = 0;
        }
        PlaybackTime += deltaTime * Speed;
        Evaluated?.Invoke(this);
    }

    protected override void Update() => Update(Time.DeltaTime);

    private AnimationClip? TakeTriggeredClip()
    {
        if (pendingTriggers.Count == 0) return null;
        var clip = controller is null ? null : pendingTriggers.Select(controller.ClipForTrigger).OfType<AnimationClip>().FirstOrDefault();
        pendingTriggers.Clear();
        return clip;
    }
}
