using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>One value that a <see cref="LuaInjection"/> writes under <see cref="K"/>; <see cref="T"/> says which value.</summary>
[Serializable]
[ScriptFacing]
public sealed class LuaFieldPair
{
    public string? K;
    public EngineObject? V;
    public string? V1;
    public float V2;
    public LuaFieldType T;

    /// <summary>Clears the values; the key and the type stay.</summary>
    public void ClearValues()
    {
        V = null;
        V1 = null;
        V2 = 0;
    }
}
