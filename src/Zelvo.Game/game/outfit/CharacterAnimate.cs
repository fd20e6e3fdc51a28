/*
 * Drives one Animator, reached through Target, which throws when none is assigned: RePlay fires a
 * trigger, and ChangeAnimation installs an override controller holding the replacement clip.
 */
using Engine;
using Engine.Content;

/// <summary>Replays a character's animation, or swaps its clip "anim16" for another through an override controller.</summary>
[ContentType]
public sealed class CharacterAnimate : Behaviour
{
    public const string PlayTrigger = "play";
    public const string ReplacedClipName = "anim16";

    public Animator? animator;
    public AnimationClip? clip;
    public AnimatorOverrideController? overrideController;

    /// <summary>
    /// Replaces any controller already held in the field, wrapping the one the animator has at this
    /// moment.
    /// </summary>
    protected override void Awake() => overrideController = new AnimatorOverrideController(Target.Controller);

    public void RePlay() => Target.SetTrigger(PlayTrigger);

    public void ChangeAnimation()
    {
        // Creates a controller only if the field is null, for instance when called before Awake.
        var replacement = overrideController ??= new AnimatorOverrideController(Target.Controller);
        replacement[ReplacedClipName] = clip;
        Target.Controller = replacement;
    }

    private Animator Target => animator ?? throw new InvalidOperationException($"{Name}: {nameof(CharacterAnimate)} has no animator.");
}
