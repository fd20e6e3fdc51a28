namespace Engine.Scripting;

/// <summary>The Lua function behind a delegate handed out by an environment.</summary>
sealed class LuaDelegateTarget(LuaFunction function)
{
    LuaFunction? function = function;

    public object? Invoke(object?[] args, Type returnType)
    {
        var current = function ?? throw new ObjectDisposedException(nameof(LuaDelegateTarget), "the Lua function behind this delegate was released");
        return current.Environment.CallForDelegate(current, args, returnType);
    }

    public LuaFunction? Function => function;

    public void Release()
    {
        function?.Dispose();
        function = null;
    }
}
