using System.Numerics;
using Engine.Content;

namespace Engine;

/// <summary>A box, in its object's local space, that rays cast through <see cref="Physics"/> can hit.</summary>
[ContentType]
public sealed class BoxCollider : Component
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;

    /// <summary>The distance along the ray at which it enters the box, or null when it misses or starts inside.</summary>
    internal float? Intersect(Ray ray)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 toLocal))
            return null;
        // The map to local space is affine, so distances along the world ray stay the ray's parameter.
        Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
        Vector3 direction = Vector3.TransformNormal(ray.Direction, toLocal);
        Vector3 min = center - size / 2;
        Vector3 max = center + size / 2;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (d == 0)
            {
                if (o < lo || o > hi)
                    return null;
                continue;
            }
            float near = (lo - o) / d, far = (hi - o) / d;
            if (near > far)
                (near, far) = (far, near);
            enter = Math.Max(enter, near);
            exit = Math.Min(exit, far);
        }
        return enter <= exit && enter >= 0 ? enter : null;
    }
}
