using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>The mesh a sprite is drawn with. Sprites here are always drawn as their rectangle; the choice is kept for callers.</summary>
[ScriptFacing]
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}
