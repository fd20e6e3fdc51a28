using Engine.Scripting;

namespace Engine;

[ScriptFacing]
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
