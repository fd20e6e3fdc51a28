using System.Numerics;

namespace Engine;

/// <summary>A twist of two touches: <see cref="RotationRadiansDelta"/> is the turn of the line between them in the last frame; it begins past <see cref="AngleThreshold"/> radians.</summary>
public sealed class RotateGestureRecognizer : GestureRecognizer
{
    private float? startAngle;
    private float lastAngle;

    public RotateGestureRecognizer() => MinimumNumberOfTouchesToTrack = MaximumNumberOfTouchesToTrack = 2;

    public float AngleThreshold { get; set; } = 0.05f;
    public float RotationRadiansDelta { get; private set; }

    protected override bool Track(IReadOnlyList<Vector2> touches, Vector2 focus, bool started)
    {
        var line = touches[1] - touches[0];
        var angle = MathF.Atan2(line.Y, line.X);
        if (startAngle is null)
        {
            startAngle = lastAngle = angle;
            RotationRadiansDelta = 0;
            return false;
        }
        RotationRadiansDelta = Wrap(angle - lastAngle);
        lastAngle = angle;
        return started || MathF.Abs(Wrap(angle - startAngle.Value)) >= AngleThreshold;
    }

    protected override void Forget()
    {
        startAngle = null;
        RotationRadiansDelta = 0;
    }

    private static float Wrap(float radians) => MathF.IEEERemainder(radians, MathF.Tau);
}
