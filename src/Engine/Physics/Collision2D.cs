using System.Numerics;
using Engine.Scripting;

namespace Engine;

/// <summary>One point where two 2D colliders touch; the normal points from the other collider towards this one.</summary>
[ScriptFacing]
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, Collider2D ThisCollider, Collider2D OtherCollider);

/// <summary>What an object hears about one of its 2D collisions.</summary>
[ScriptFacing]
public sealed class Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
{
    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; } = collider;

    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D OtherCollider { get; } = otherCollider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Vector2 RelativeVelocity { get; } = relativeVelocity;

    public IReadOnlyList<ContactPoint2D> Contacts { get; } = contacts;

    public int ContactCount => Contacts.Count;
}
