using System.Numerics;

namespace Engine;

/// <summary>Overlap tests of boxes and spheres (or rectangles and circles with z = 0); normals point from the second shape to the first.</summary>
internal static class ContactGeometry
{
    /// <summary>Boxes overlap when they do on each of the first <paramref name="axes"/> axes; the normal is along the shallowest one.</summary>
    public static bool BoxesOverlap(Bounds a, Bounds b, out Vector3 point, out Vector3 normal, int axes = 3)
    {
        point = normal = Vector3.Zero;
        Vector3 min = Vector3.Max(a.Min, b.Min), max = Vector3.Min(a.Max, b.Max);
        Vector3 depth = max - min;
        int shallowest = 0;
        for (int axis = 0; axis < axes; axis++)
        {
            if (!(depth[axis] > 0))
                return false;
            if (depth[axis] < depth[shallowest])
                shallowest = axis;
        }
        point = (min + max) / 2;
        Vector3 unit = shallowest == 0 ? Vector3.UnitX : shallowest == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = a.Center[shallowest] >= b.Center[shallowest] ? unit : -unit;
        return true;
    }

    public static bool CirclesOverlap(Vector3 a, float ra, Vector3 b, float rb, out Vector3 point, out Vector3 normal)
    {
        Vector3 between = a - b;
        float distance = between.Length();
        normal = distance > 0 ? between / distance : Vector3.UnitY;
        point = b + normal * (rb - (ra + rb - distance) / 2);
        return distance < ra + rb;
    }

    public static bool CircleOverlapsBox(Vector3 center, float radius, Bounds box, out Vector3 point, out Vector3 normal)
    {
        point = box.ClosestPoint(center);
        Vector3 away = center - point;
        float distance = away.Length();
        normal = distance > 0 ? away / distance : Vector3.UnitY;
        return distance < radius;
    }
}
