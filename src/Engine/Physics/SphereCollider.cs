/*
 * Places a sphere in the world and answers ray and overlap queries against it. Everything derives
 * from WorldCenter and WorldRadius, which are worked out from the transform on each read, so
 * nothing needs refreshing after a move. Another sphere is tested exactly; any other collider is
 * tested as its world bounds box.
 */
using System.Numerics;
using Engine.Content;

namespace Engine;

/// <summary>A sphere in its object's local space; the largest axis of the object's scale scales the radius.</summary>
[ContentType]
public sealed class SphereCollider : Collider
{
    [field: ContentField]
    public Vector3 Center { get; set; } = Vector3.Zero;

    [field: ContentField]
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Vector3.Transform(Center, Transform.LocalToWorldMatrix);

    public float WorldRadius
    {
        get
        {
            // Abs keeps mirrored axes from shrinking the result: scale (1, -3, 2) with radius 0.5
            // gives 1.5.
            Vector3 scale = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 c = WorldCenter, r = new(WorldRadius);
            return new Bounds(c - r, c + r);
        }
    }

    internal override float? Intersect(Ray ray)
    {
        Vector3 toCenter = WorldCenter - ray.Origin;
        float radius = WorldRadius;
        // A ray that starts inside the sphere reports no hit.
        if (toCenter.LengthSquared() < radius * radius)
            return null;
        float along = Vector3.Dot(toCenter, ray.Direction);
        // Pythagoras, which holds only for a direction of length 1. A centre 5 straight ahead with
        // radius 1 gives along 5, miss 0 and distance 4.
        float missSquared = toCenter.LengthSquared() - along * along;
        if (along < 0 || missSquared > radius * radius)
            return null;
        return along - MathF.Sqrt(radius * radius - missSquared);
    }

    internal override bool Overlaps(Collider other, out Vector3 point, out Vector3 normal)
    {
        Vector3 c = WorldCenter;
        float r = WorldRadius;
        if (other is SphereCollider sphere)
            return ContactGeometry.CirclesOverlap(c, r, sphere.WorldCenter, sphere.WorldRadius, out point, out normal);
        return ContactGeometry.CircleOverlapsBox(c, r, other.WorldBounds, out point, out normal);
    }
}
