using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>A fresh environment with this test assembly's script-facing types registered.</summary>
public abstract class ScriptingTest : IDisposable
{
    protected ScriptingTest()
    {
        ScriptTypes.Register(typeof(ScriptingTest).Assembly);
        Env = new LuaEnvironment();
    }

    protected LuaEnvironment Env { get; }

    protected object? Eval(string script) => Env.DoString(script) is [var first, ..] ? first : null;

    /// <summary>Puts back process-wide state that the test changed; runs first when the test is disposed.</summary>
    protected virtual void Reset()
    {
    }

    public void Dispose()
    {
        Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        if (!Env.IsDisposed && Env.AllDelegatesReleased) Env.Dispose();
        GC.SuppressFinalize(this);
    }
}
