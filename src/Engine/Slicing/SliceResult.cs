using Engine.Scripting;

namespace Engine;

/// <summary>How a slice went: whether the plane cut the object, and then its pieces on the plane's negative and positive sides.</summary>
[ScriptFacing]
public sealed record SliceResult(bool Sliced, GameObject? NegativePiece, GameObject? PositivePiece)
{
    public static SliceResult NotSliced => new(false, null, null);
}
