using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Tweens a value read and written through a getter and a setter, from its value at start to a target.</summary>
public sealed class ValueTween<T>(Func<T> getter, Action<T> setter, T target, float duration, Func<T, T, float, T> lerp) : Tween(duration)
{
    private T from = default!;

    public T Target { get; } = target;

    protected override void Begin() => from = getter();

    protected override void Apply(float progress) => setter(lerp(from, Target, progress));
}

/// <summary>Types a label's text out character by character; markup tags stay whole, so colours hold while typing.</summary>
public sealed class TypeTextTween(Label label, string text, float duration, bool richText) : Tween(duration)
{
    private int visible;

    protected override void Begin()
    {
        visible = richText ? RichText.Strip(text).EnumerateRunes().Count() : text.EnumerateRunes().Count();
        label.SupportRichText = richText;
    }

    protected override void Apply(float progress)
    {
        if (!EngineObject.IsAlive(label)) return;
        var count = (int)MathF.Round(visible * progress);
        label.Text = richText ? RichText.KeepVisible(text, count) : string.Concat(text.EnumerateRunes().Take(count));
    }
}

/// <summary>Ready-made tweens, each registered with the tween runner and advanced from the next frame.</summary>
public static class Tweens
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float target, float duration) =>
        TweenRunner.Add(new ValueTween<float>(getter, setter, target, duration, (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 target, float duration) =>
        TweenRunner.Add(new ValueTween<Vector2>(getter, setter, target, duration, Vector2.Lerp));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 target, float duration) =>
        TweenRunner.Add(new ValueTween<Vector3>(getter, setter, target, duration, Vector3.Lerp));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color target, float duration) =>
        TweenRunner.Add(new ValueTween<Color>(getter, setter, target, duration, Color.Lerp));

    public static ValueTween<Vector3> Scale(Transform transform, Vector3 target, float duration) =>
        To(() => transform.LocalScale, v => { if (EngineObject.IsAlive(transform)) transform.LocalScale = v; }, target, duration);

    public static ValueTween<Color> GraphicColor(Graphic graphic, Color target, float duration) =>
        To(() => graphic.Color, c => { if (EngineObject.IsAlive(graphic)) graphic.Color = c; }, target, duration);

    /// <summary>Moves a slider's value to <paramref name="target"/> smoothly (no snapping to whole numbers).</summary>
    public static ValueTween<float> SliderValue(Slider slider, float target, float duration) =>
        To(() => slider.Value, v => { if (EngineObject.IsAlive(slider)) slider.Value = v; }, target, duration);

    public static TypeTextTween TypeText(Label label, string text, float duration, bool richText = true) =>
        TweenRunner.Add(new TypeTextTween(label, text, duration, richText));

    public static Sequence Sequence() => TweenRunner.Add(new Sequence());
}
