namespace Engine.UI;

/// <summary>Easing curves; <see cref="Tween.DefaultEase"/> is what tweens use unless told otherwise.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic }

public static class Easing
{
    /// <summary>The eased progress for <paramref name="t"/> in 0..1 (clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            _ => t,
        };
    }
}
