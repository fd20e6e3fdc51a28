using KeraLua;

namespace Engine.Scripting;

/// <summary>The Lua function behind a delegate handed out by an environment; its calls are compiled by <see cref="DelegateFactory"/>.</summary>
internal sealed class LuaDelegateTarget(LuaFunction function)
{
    private readonly LuaEnvironment environment = function.Environment;
    private LuaFunction? function = function;

    public Lua State => environment.State;

    public ValueMarshaller Marshaller => environment.Marshaller;

    /// <summary>Pushes the function; returns the stack top that <see cref="End"/> restores.</summary>
    public int Begin(int arguments)
    {
        var current = function ?? throw new ObjectDisposedException(nameof(LuaDelegateTarget), "the Lua function behind this delegate was released");
        return environment.BeginCall(current, arguments);
    }

    /// <summary>Calls the function with the pushed arguments, leaving one result above <paramref name="top"/> + 1.</summary>
    public void Invoke(int top, int arguments) => environment.CallPushed(top, arguments, 1);

    public void End(int top) => environment.EndCall(top);

    public LuaFunction? Function => function;

    public void Release()
    {
        function?.Dispose();
        function = null;
    }
}
