using Engine.Scripting;

namespace Zelvo;

/// <summary>Which value of a <see cref="LuaFieldPair"/> is meant; 4 to 7 are not used.</summary>
[ScriptFacing]
public enum LuaFieldType
{
    GameObject = 0,
    String = 1,
    Number = 2,
    Boolean = 3,
    Component = 8,
    Asset = 9,
}
