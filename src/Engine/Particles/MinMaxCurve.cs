namespace Engine;

/// <summary>
/// A particle setting that is a constant, a curve, two curves or two constants. The constant is the maximum
/// constant and the curve is the maximum curve: each pair is one setting. The multiplier scales the curves.
/// A value like a number: copies are independent (the key curves they name are shared).
/// </summary>
public struct MinMaxCurve
{
    public MinMaxCurve()
    {
    }

    public MinMaxCurve(float constant) => ConstantMax = constant;

    public CurveMode Mode { get; set; }

    public float Constant
    {
        readonly get => ConstantMax;
        set => ConstantMax = value;
    }

    public float ConstantMax { get; set; }

    public float ConstantMin { get; set; }

    public KeyCurve? Curve
    {
        readonly get => CurveMax;
        set => CurveMax = value;
    }

    public KeyCurve? CurveMax { get; set; }

    public KeyCurve? CurveMin { get; set; }

    public float CurveMultiplier { get; set; } = 1;

    /// <summary>The value at <paramref name="time"/> (0 to 1 through the cycle), <paramref name="blend"/> choosing between the two bounds.</summary>
    public readonly float Evaluate(float time, float blend = 1) => Mode switch
    {
        CurveMode.Curve => (CurveMax?.Evaluate(time) ?? 0) * CurveMultiplier,
        CurveMode.TwoCurves => Lerp(CurveMin?.Evaluate(time) ?? 0, CurveMax?.Evaluate(time) ?? 0, blend) * CurveMultiplier,
        CurveMode.TwoConstants => Lerp(ConstantMin, ConstantMax, blend),
        _ => ConstantMax,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
