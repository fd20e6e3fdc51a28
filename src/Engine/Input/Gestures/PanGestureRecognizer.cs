using System.Numerics;

namespace Engine;

/// <summary>A drag: begins once the touches' centre has moved <see cref="ThresholdUnits"/> from where it was first; the deltas are the centre's movement in the last frame, in pixels.</summary>
public sealed class PanGestureRecognizer : GestureRecognizer
{
    private Vector2? start;
    private Vector2 last;

    public float ThresholdUnits { get; set; } = 0.2f;
    public float DeltaX { get; private set; }
    public float DeltaY { get; private set; }

    protected override bool Track(IReadOnlyList<Vector2> touches, Vector2 focus, bool started)
    {
        if (start is null)
        {
            start = last = focus;
            DeltaX = DeltaY = 0;
            return false;
        }
        (DeltaX, DeltaY) = (focus.X - last.X, focus.Y - last.Y);
        last = focus;
        return started || GestureService.DeviceUnits(Vector2.Distance(focus, start.Value)) >= ThresholdUnits;
    }

    protected override void Forget()
    {
        start = null;
        DeltaX = DeltaY = 0;
    }
}
