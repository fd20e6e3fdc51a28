using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// A managed handle on a Lua value, kept alive through the registry. Disposing releases it at once;
/// a handle that is only dropped is released by the environment's next <see cref="LuaEnvironment.Tick"/>.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private readonly int reference;
    private bool released;

    private protected LuaReference(LuaEnvironment environment, int reference)
    {
        Environment = environment;
        this.reference = reference;
    }

    ~LuaReference() => Environment.ReleaseLater(reference);

    public LuaEnvironment Environment { get; }

    public void Dispose()
    {
        if (released) return;
        released = true;
        GC.SuppressFinalize(this);
        Environment.Release(reference);
    }

    internal void Push(Lua lua)
    {
        ObjectDisposedException.ThrowIf(released, this);
        Environment.ThrowIfDisposed();
        lua.RawGetInteger(LuaRegistry.Index, reference);
    }
}
