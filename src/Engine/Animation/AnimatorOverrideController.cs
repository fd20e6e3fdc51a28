namespace Engine;

/// <summary>
/// Plays another controller's states with some of its clips replaced: <c>this[name] = clip</c> puts
/// <c>clip</c> wherever the original controller plays the clip of that name.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(RuntimeAnimatorController? original) => Original = original;

    public RuntimeAnimatorController? Original { get; }

    /// <summary>The clip put in place of the original clip of that name; null while it is not replaced.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => overrides.GetValueOrDefault(originalClipName);
        set => overrides[originalClipName] = value;
    }

    public override AnimationClip? DefaultClip => Replace(Original?.DefaultClip);

    public override AnimationClip? ClipForTrigger(string trigger) => Replace(Original?.ClipForTrigger(trigger));

    public override IReadOnlyList<AnimationClip> AnimationClips =>
        (Original?.AnimationClips ?? []).Select(Replace).OfType<AnimationClip>().ToList();

    private AnimationClip? Replace(AnimationClip? clip) =>
        clip is not null && overrides.TryGetValue(clip.Name, out var replacement) && replacement is not null ? replacement : clip;
}
