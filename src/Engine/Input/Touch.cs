using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen this frame; the position is in screen pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);
