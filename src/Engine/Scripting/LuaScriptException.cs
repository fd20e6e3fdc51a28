namespace Engine.Scripting;

/// <summary>A Lua error that reached managed code: the error text and the Lua stack at the failure.</summary>
public sealed class LuaScriptException(string message, string luaStackTrace) : Exception(message)
{
    public string LuaStackTrace { get; } = luaStackTrace;

    public override string ToString() => $"{Message}\n{LuaStackTrace}\n{base.ToString()}";
}
