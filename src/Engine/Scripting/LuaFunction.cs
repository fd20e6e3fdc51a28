namespace Engine.Scripting;

/// <summary>A Lua function callable from managed code.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaEnvironment environment, int reference) : base(environment, reference) { }

    /// <summary>Calls the function and returns all its results; a Lua error raises <see cref="LuaScriptException"/>.</summary>
    public object?[] Call(params object?[] args) => Environment.Call(this, args);
}
