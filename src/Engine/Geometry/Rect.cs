using System.Numerics;
using Engine.Scripting;

namespace Engine;

/// <summary>An axis-aligned rectangle from its corner with the smallest coordinates and its size.</summary>
[ScriptFacing]
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}
