/*
 * Gives colliders a shared world-space box for overlap, containment and nearest-point tests.
 * Corners places a local box through a matrix, and Around wraps the resulting points in an
 * axis-aligned box.
 */
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) / 2;

    public Vector3 Size => Max - Min;

    /// <summary>
    /// Strict comparisons mean boxes that only share a face do not intersect: 0 to 1 and 1 to 2
    /// give false. Contains does count the faces.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X < other.Max.X && other.Min.X < Max.X &&
        Min.Y < other.Max.Y && other.Min.Y < Max.Y &&
        Min.Z < other.Max.Z && other.Min.Z < Max.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z && point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The box around every point.</summary>
    public static Bounds Around(IEnumerable<Vector3> points)
    {
        // Inverted infinities let the first point replace both; an empty sequence returns them
        // unchanged, a box that contains no point.
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 point in points)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        return new Bounds(min, max);
    }

    /// <summary>The eight corners of the local box <paramref name="center"/> ± <paramref name="size"/>/2 placed by <paramref name="matrix"/>.</summary>
    public static IEnumerable<Vector3> Corners(Vector3 center, Vector3 size, Matrix4x4 matrix)
    {
        Vector3 half = size / 2;
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks one axis's sign: i = 5 gives +X, -Y, +Z.
            Vector3 corner = new((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            yield return Vector3.Transform(center + corner, matrix);
        }
    }
}
