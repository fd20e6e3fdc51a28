using System.Numerics;

namespace Engine;

/// <summary>A pinch of two touches: <see cref="ScaleMultiplier"/> is the ratio of their distance to the last frame's; it begins once the distance has changed by <see cref="ThresholdUnits"/>.</summary>
public sealed class ScaleGestureRecognizer : GestureRecognizer
{
    private float? startDistance;
    private float lastDistance;

    public ScaleGestureRecognizer() => MinimumNumberOfTouchesToTrack = MaximumNumberOfTouchesToTrack = 2;

    public float ThresholdUnits { get; set; } = 0.15f;
    public float ScaleMultiplier { get; private set; } = 1;

    /// <summary>How far the last frame's scale is from none: <see cref="ScaleMultiplier"/> − 1 (positive while spreading).</summary>
    public float ScaleMultiplierRange => ScaleMultiplier - 1;

    protected override bool Track(IReadOnlyList<Vector2> touches, Vector2 focus, bool started)
    {
        var distance = Vector2.Distance(touches[0], touches[1]);
        if (startDistance is null)
        {
            startDistance = lastDistance = distance;
            ScaleMultiplier = 1;
            return false;
        }
        ScaleMultiplier = lastDistance > 0 ? distance / lastDistance : 1;
        lastDistance = distance;
        return started || GestureService.DeviceUnits(MathF.Abs(distance - startDistance.Value)) >= ThresholdUnits;
    }

    protected override void Forget()
    {
        startDistance = null;
        ScaleMultiplier = 1;
    }
}
