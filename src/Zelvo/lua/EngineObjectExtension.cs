using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>Object helpers that scripts call as methods of every engine object.</summary>
[ScriptFacing]
public static class EngineObjectExtension
{
    /// <summary>True for null and for a destroyed engine object, which is not nil on the script side.</summary>
    public static bool IsNull(this EngineObject? o) => o is null || o.IsNull();
}
