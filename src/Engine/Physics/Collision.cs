using System.Numerics;
using Engine.Scripting;

namespace Engine;

/// <summary>One point where two colliders touch; the normal points from the other collider towards this one.</summary>
[ScriptFacing]
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>What an object hears about one of its collisions: the other collider, the contacts and how fast they meet.</summary>
[ScriptFacing]
public sealed class Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; } = collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This object's velocity relative to the other's, from their movement over the last fixed step.</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;

    public IReadOnlyList<ContactPoint> Contacts { get; } = contacts;

    public int ContactCount => Contacts.Count;
}
