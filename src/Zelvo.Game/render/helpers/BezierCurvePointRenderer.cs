using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Draws the quadratic Bezier curve through three control points with a line renderer, sampled anew each frame.</summary>
[ContentType]
public sealed class BezierCurvePointRenderer : Behaviour
{
    public Transform? point1;
    public Transform? point2;
    public Transform? point3;
    public LineRenderer? lineRenderer;

    /// <summary>Samples per unit of the curve parameter; below 1 nothing is sampled.</summary>
    public int vertexCount;

    public Transform[] positions = [];
    public List<Vector3> pointList = [];

    /// <summary>Samples the three-point curve at t = 0, 1/n, 2/n, ... while t is at most 1 (t accumulated in single precision), then the end point again.</summary>
    public void BezierCurveWithThree()
    {
        pointList.Clear();
        if (point1 is null || point2 is null || point3 is null) return;
        foreach (var t in Steps())
        {
            var a = Vector3.Lerp(point1.Position, point2.Position, t);
            var b = Vector3.Lerp(point2.Position, point3.Position, t);
            pointList.Add(Vector3.Lerp(a, b, t));
        }
        if (vertexCount >= 1) pointList.Add(point3.Position);
    }

    /// <summary>The same walk over the general curve of <see cref="positions"/>, then its last control point.</summary>
    public void BezierCurveWithUnlimitPoints()
    {
        pointList.Clear();
        if (positions.Length == 0) return;
        foreach (var t in Steps()) pointList.Add(UnlimitBezierCurve(positions, t));
        if (vertexCount >= 1) pointList.Add(positions[^1].Position);
    }

    /// <summary>The point at <paramref name="t"/> (clamped to 0..1) of the Bezier curve of the control points, by repeated interpolation.</summary>
    public static Vector3 UnlimitBezierCurve(Transform[] trans, float t)
    {
        ArgumentNullException.ThrowIfNull(trans);
        if (trans.Length == 0) throw new ArgumentException("A curve needs at least one control point.", nameof(trans));
        t = Math.Clamp(t, 0f, 1f);
        var points = trans.Select(p => p.Position).ToArray();
        for (var count = points.Length - 1; count > 0; count--)
            for (var i = 0; i < count; i++) points[i] = Vector3.Lerp(points[i], points[i + 1], t);
        return points[0];
    }

    protected override void Start() => pointList = [];

    protected override void Update()
    {
        BezierCurveWithThree();
        lineRenderer?.SetPositions(pointList);
    }

    private IEnumerable<float> Steps()
    {
        if (vertexCount < 1) yield break;
        var step = 1f / vertexCount;
        for (var t = 0f; t <= 1f; t += step) yield return t;
    }
}
