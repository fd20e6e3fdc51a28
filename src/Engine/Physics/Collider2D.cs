using System.Numerics;
using Engine.Scripting;
using Engine.Content;

namespace Engine;

/// <summary>
/// A flat shape in its object's x-y plane. Overlapping 2D colliders are in contact like 3D ones and raise the 2D
/// collision or trigger callbacks; 2D and 3D colliders never touch each other.
/// </summary>
[ScriptFacing]
public abstract class Collider2D : Component
{
    [field: ContentField]
    public bool Enabled { get; set; } = true;

    [field: ContentField]
    public bool IsTrigger { get; set; }

    [field: ContentField]
    public Vector2 Offset { get; set; }

    /// <summary>The rectangle around the shape in world x-y; z is 0.</summary>
    public abstract Bounds WorldBounds { get; }

    internal bool TakesPart => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal abstract bool Overlaps(Collider2D other, out Vector3 point, out Vector3 normal);

    private protected Vector3 WorldOffset => Flat(Vector3.Transform(new Vector3(Offset, 0), Transform.LocalToWorldMatrix));

    private protected static Vector3 Flat(Vector3 v) => v with { Z = 0 };
}

/// <summary>A rectangle of <see cref="Size"/> around the offset.</summary>
[ScriptFacing]
[ContentType]
public sealed class BoxCollider2D : Collider2D
{
    [field: ContentField]
    public Vector2 Size { get; set; } = Vector2.One;

    public override Bounds WorldBounds
    {
        get
        {
            Bounds around = Bounds.Around(Bounds.Corners(new Vector3(Offset, 0), new Vector3(Size, 0), Transform.LocalToWorldMatrix));
            return new Bounds(Flat(around.Min), Flat(around.Max));
        }
    }

    internal override bool Overlaps(Collider2D other, out Vector3 point, out Vector3 normal)
    {
        if (other is CircleCollider2D circle)
        {
            bool touching = circle.Overlaps(this, out point, out normal);
            normal = -normal;
            return touching;
        }
        return ContactGeometry.BoxesOverlap(WorldBounds, other.WorldBounds, out point, out normal, axes: 2);
    }
}

/// <summary>A circle around the offset; the larger of the object's x and y scales scales the radius.</summary>
[ScriptFacing]
[ContentType]
public sealed class CircleCollider2D : Collider2D
{
    [field: ContentField]
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            Vector3 scale = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(scale.X, scale.Y);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            Vector3 c = WorldOffset, r = new(WorldRadius, WorldRadius, 0);
            return new Bounds(c - r, c + r);
        }
    }

    internal override bool Overlaps(Collider2D other, out Vector3 point, out Vector3 normal)
    {
        if (other is CircleCollider2D circle)
            return ContactGeometry.CirclesOverlap(WorldOffset, WorldRadius, circle.WorldOffset, circle.WorldRadius, out point, out normal);
        return ContactGeometry.CircleOverlapsBox(WorldOffset, WorldRadius, other.WorldBounds, out point, out normal);
    }
}
