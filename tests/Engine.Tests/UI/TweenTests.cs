/*
 * Checks that tweens and sequences move values over game time and report their end. A tween runs
 * from its creation without a start call: each host step advances the runner, which writes the
 * value through the tween's setter. Steps of 0.125 or 0.25 seconds add up exactly in floating
 * point, which lets several tests compare end times and values exactly.
 */
using System.Numerics;
using Engine.Host;
using Engine.UI;

namespace Engine.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// OutQuad at 0.5 gives 1 - 0.5² = 0.75 and InOutQuad at 0.25 gives 2 × 0.25² = 0.125. Progress
    /// outside 0 to 1 is clamped first, so 2 ends at 1 and -1 at 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutCubic, 2f, 1f)]
    [InlineData(Ease.Linear, -1f, 0f)]
    public void EasesMapProgress(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void FloatTweenRunsOnScaledGameTimeWithUpdateCallbacks()
    {
        var host = new HeadlessHost();
        var value = 2f;
        var updates = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f);
        // The second OnUpdate adds to the first and does not replace it, so one update counts 1 +
        // 100.
        tween.SetEase(Ease.Linear).OnUpdate(() => updates++).OnUpdate(() => updates += 100);

        host.Step(1, 0.25f);
        // A quarter of the way from 2 to 10.
        Assert.Equal(4f, value, 4);
        Time.TimeScale = 0;
        host.Step(1, 0.25f);
        Assert.Equal(4f, value, 4);
        Time.TimeScale = 1;
        host.Step(4, 0.25f);

        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
        // Five updates of 101: the first step, the paused one, and the three that complete the
        // second. The last step finds the tween finished.
        Assert.Equal(505, updates);
        Assert.Empty(TweenRunner.Active);
    }

    [Fact]
    public void KillStopsWithOrWithoutCompleting()
    {
        var host = new HeadlessHost();
        var a = 0f;
        var b = 0f;
        var completed = new List<string>();
        var left = Tweens.To(() => a, v => a = v, 1f, 1f).OnComplete(() => completed.Add("a"));
        var right = Tweens.To(() => b, v => b = v, 1f, 1f).OnComplete(() => completed.Add("b"));
        host.Step(1, 0.1f);

        left.Kill();
        right.Kill(complete: true);
        // A tween still running would go on to 0.6 of its 1 second here, so these steps show that
        // the killed one stays put and that neither callback fires later.
        host.Step(5, 0.1f);

        Assert.True(a < 0.5f);
        Assert.Equal(1f, b);
        Assert.Equal(["b"], completed);
    }

    [Fact]
    public void SequencePlaysStepsInOrderThenCompletes()
    {
        var host = new HeadlessHost();
        var go = new GameObject("card");
        var log = new List<string>();
        // The steps end at 0.25, 0.75 and 1 second, which is after two, six and eight host steps
        // of 0.125.
        var sequence = Tweens.Sequence()
            .Append(Tweens.Scale(go.Transform, new Vector3(1.5f, 1.5f, 1), 0.25f))
            .AppendInterval(0.5f)
            .Append(Tweens.Scale(go.Transform, Vector3.One, 0.25f))
            .OnComplete(() => log.Add($"done {Time.GameTime:0.000}"));

        host.Step(2, 0.125f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), go.Transform.LocalScale);
        host.Step(4, 0.125f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), go.Transform.LocalScale);
        Assert.Empty(log);
        host.Step(2, 0.125f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(["done 1.000"], log);
        Assert.Equal(1f, sequence.TotalDuration);
    }

    [Fact]
    public void NestedSequencesPlayTheirStepsInTurn()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var inner = Tweens.Sequence().AppendInterval(0.5f).OnComplete(() => log.Add($"inner {Time.GameTime:0.00}"));
        // The outer interval begins when the inner sequence ends, so the outer one finishes at 0.5
        // + 0.25.
        Tweens.Sequence().Append(inner).AppendInterval(0.25f).OnComplete(() => log.Add($"outer {Time.GameTime:0.00}"));

        host.Step(6, 0.125f);

        Assert.Equal(["inner 0.50", "outer 0.75"], log);
    }

    [Fact]
    public void KillingASequenceWithCompletionFinishesItsSteps()
    {
        var host = new HeadlessHost();
        var value = 0f;
        var done = false;
        var sequence = Tweens.Sequence().AppendInterval(1).Append(Tweens.To(() => value, v => value = v, 5f, 1f)).OnComplete(() => done = true);
        host.Step();

        // The value tween has not begun, as the one-second interval is still running; completing
        // must nevertheless bring it to its end value.
        sequence.Kill(complete: true);

        Assert.Equal(5f, value);
        Assert.True(done);
    }

    [Fact]
    public void SliderAndTypedTextTween()
    {
        var world = new UiWorld();
        var slider = world.Rect("s", 0, 0, 100, 10).GameObject.AddComponent<Slider>();
        var label = world.Rect("l", 0, 0, 100, 10).GameObject.AddComponent<Label>();
        Tweens.SliderValue(slider, 0.8f, 0.2f).SetEase(Ease.Linear);
        // Four visible characters over 0.4 seconds make one per 0.1 second; the markup takes no
        // typing time.
        var typing = Tweens.TypeText(label, "<color=#ff0000>红色</color>ab", 0.4f);
        typing.SetEase(Ease.Linear);

        world.Host.Step(1, 0.1f);
        Assert.Equal(0.4f, slider.Value, 4);
        // The text is cut inside the colour tag, yet the closing tag is there, so the label holds
        // well-formed markup at each stage.
        Assert.Equal("<color=#ff0000>红</color>", label.Text);
        world.Host.Step(1, 0.2f);
        Assert.Equal("<color=#ff0000>红色</color>a", label.Text);
        world.Host.Step(1, 0.2f);

        Assert.Equal(0.8f, slider.Value, 4);
        Assert.Equal("<color=#ff0000>红色</color>ab", label.Text);
    }
}
