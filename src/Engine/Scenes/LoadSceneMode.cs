using Engine.Scripting;

namespace Engine;

[ScriptFacing]
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene first (objects marked to survive scene loads stay).</summary>
    Single,

    /// <summary>Load beside the scenes already loaded; the active scene stays.</summary>
    Additive,
}
