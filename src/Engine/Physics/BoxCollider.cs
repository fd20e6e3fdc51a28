/*
 * Tests rays against the box as rotated and scaled by its object, but overlaps against the looser
 * world box. Rays are moved into local space, where the box is aligned to the axes.
 */
using System.Numerics;
using Engine.Content;

namespace Engine;

/// <summary>A box in its object's local space. Contacts use the world box around it.</summary>
[ContentType]
public sealed class BoxCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;

    /// <summary>
    /// Grows as the object turns: a unit cube rotated 45° about Y spans about 1.41 in X and Z.
    /// </summary>
    public override Bounds WorldBounds => Bounds.Around(Bounds.Corners(center, size, Transform.LocalToWorldMatrix));

    internal override float? Intersect(Ray ray)
    {
        // A matrix without an inverse, such as one with a zero scale, can never be hit.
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
            // A ray parallel to this pair of faces hits only if it starts between them; skipping
            // the axis also avoids dividing by zero.
            if (d == 0)
            {
                if (o < lo || o > hi)
                    return null;
                continue;
            }
            float near = (lo - o) / d, far = (hi - o) / d;
            // A negative direction meets the high face first. From -2 moving at +1, faces at ±0.5
            // give 1.5 and 2.5.
            if (near > far)
                (near, far) = (far, near);
            enter = Math.Max(enter, near);
            exit = Math.Min(exit, far);
        }
        // The latest entry must come before the earliest exit; a negative entry means the ray
        // starts inside or past the box.
        return enter <= exit && enter >= 0 ? enter : null;
    }

    internal override bool Overlaps(Collider other, out Vector3 point, out Vector3 normal)
    {
        if (other is SphereCollider sphere)
        {
            bool touching = sphere.Overlaps(this, out point, out normal);
            // The sphere's normal points towards the sphere, so it is flipped to point towards
            // this box.
            normal = -normal;
            return touching;
        }
        return ContactGeometry.BoxesOverlap(WorldBounds, other.WorldBounds, out point, out normal);
    }
}
