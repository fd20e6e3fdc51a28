using Engine;
using Engine.Host;

namespace Zelvo.Game.Tests.game.outfit;

public sealed class CharacterAnimateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly AnimationClip idle = new() { Name = "idle", Length = 1 };
    private readonly AnimationClip anim16 = new() { Name = CharacterAnimate.ReplacedClipName, Length = 2 };
    private readonly AnimationClip wave = new() { Name = "wave", Length = 3 };
    private readonly Animator animator;
    private readonly CharacterAnimate animate;

    public CharacterAnimateTests()
    {
        var controller = new AnimatorController();
        controller.SetDefaultClip(idle);
        controller.AddTrigger(CharacterAnimate.PlayTrigger, anim16);
        var character = new GameObject("Character");
        // Kept inactive until the animator and clip are assigned, so the component wakes with both
        // in place.
        character.SetActive(false);
        animator = character.AddComponent<Animator>();
        animator.Controller = controller;
        animate = character.AddComponent<CharacterAnimate>();
        animate.animator = animator;
        animate.clip = wave;
        character.SetActive(true);
    }

    [Fact]
    public void RePlayFiresThePlayTriggerWhichStartsItsClipOnTheNextFrame()
    {
        host.Step(3);
        Assert.Same(idle, animator.CurrentClip);

        animate.RePlay();
        Assert.True(animator.IsTriggerSet(CharacterAnimate.PlayTrigger));
        host.Step();

        Assert.Same(anim16, animator.CurrentClip);
        // The clip has already advanced by one frame's delta in the step that started it.
        Assert.Equal(HeadlessHost.DefaultDelta, animator.PlaybackTime, 4);
        Assert.False(animator.IsTriggerSet(CharacterAnimate.PlayTrigger));
    }

    [Fact]
    public void ChangeAnimationPutsTheClipInPlaceOfAnim16AndKeepsTheOthers()
    {
        var original = animator.Controller;

        animate.ChangeAnimation();
        animate.RePlay();
        host.Step();

        var installed = Assert.IsType<AnimatorOverrideController>(animator.Controller);
        Assert.Same(animate.overrideController, installed);
        Assert.Same(original, installed.Original);
        Assert.Same(wave, animator.CurrentClip);
        // Idle has no override and keeps its slot; wave stands where anim16 was.
        Assert.Equal([idle, wave], installed.AnimationClips);
    }
}
