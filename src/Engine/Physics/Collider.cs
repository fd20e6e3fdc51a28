using System.Numerics;
using Engine.Scripting;

namespace Engine;

/// <summary>
/// A shape of its object that rays can hit and that touches other colliders. Two enabled colliders on active
/// objects that overlap after a fixed step are in contact: both objects hear collision callbacks, or trigger
/// callbacks when either collider is a trigger.
/// </summary>
[ScriptFacing]
public abstract class Collider : Component
{
    [field: ContentField]
    public bool Enabled { get; set; } = true;

    /// <summary>A trigger reports what enters it instead of colliding.</summary>
    [field: ContentField]
    public bool IsTrigger { get; set; }

    /// <summary>The axis-aligned box around the shape in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    internal bool TakesPart => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The distance along the ray at which it enters the shape, or null when it misses or starts inside.</summary>
    internal abstract float? Intersect(Ray ray);

    /// <summary>Whether the two shapes overlap; when they do, a point inside both and the normal from <paramref name="other"/> towards this one.</summary>
    internal abstract bool Overlaps(Collider other, out Vector3 point, out Vector3 normal);
}
