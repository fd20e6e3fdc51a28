using Engine;
using Engine.Content;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// A component that speaks for a Lua table: its start calls <c>data:Start()</c> and its destruction
/// <c>data:OnDestroy()</c>, after which it is unbound. Missing tables and functions are skipped.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class LuaBehaviour : Behaviour
{
    public LuaTable? data;

    /// <summary>Binds the component to <paramref name="table"/>, replacing any earlier table.</summary>
    public void Set(LuaTable? table) => data = table;

    protected override void Start() => CallData("Start");

    /// <summary>A failing "OnDestroy" leaves <see cref="data"/> set.</summary>
    protected override void OnDestroy()
    {
        CallData("OnDestroy");
        data = null;
    }

    private void CallData(string name)
    {
        if (data is null) return;
        using var function = data.GetFunction(name);
        function?.Call(data);
    }
}
