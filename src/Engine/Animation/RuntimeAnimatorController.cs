namespace Engine;

/// <summary>What an animator plays: a default clip and the clips that named triggers start.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>The clip played when nothing was triggered.</summary>
    public abstract AnimationClip? DefaultClip { get; }

    /// <summary>The clip that the trigger starts, or null when the trigger leads nowhere.</summary>
    public abstract AnimationClip? ClipForTrigger(string trigger);

    /// <summary>Every clip the controller can play, in its own order.</summary>
    public abstract IReadOnlyList<AnimationClip> AnimationClips { get; }
}
