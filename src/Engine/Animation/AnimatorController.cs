using Engine.Content;

namespace Engine;

/// <summary>A controller with one default clip and a table of triggers, each starting one clip.</summary>
[ContentType]
public sealed class AnimatorController : RuntimeAnimatorController
{
    [ContentField]
    private AnimationClip? defaultClip;
    private readonly Dictionary<string, AnimationClip> triggers = new(StringComparer.Ordinal);

    public override AnimationClip? DefaultClip => defaultClip;

    public override IReadOnlyList<AnimationClip> AnimationClips =>
        new[] { defaultClip }.OfType<AnimationClip>().Concat(triggers.Values).Distinct().ToList();

    public void SetDefaultClip(AnimationClip? clip) => defaultClip = clip;

    /// <summary>Makes <paramref name="trigger"/> start <paramref name="clip"/>.</summary>
    public void AddTrigger(string trigger, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(clip);
        triggers[trigger] = clip;
    }

    public override AnimationClip? ClipForTrigger(string trigger) => triggers.GetValueOrDefault(trigger);
}
