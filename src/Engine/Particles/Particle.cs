using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>One live particle, its position in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color Color;
}
