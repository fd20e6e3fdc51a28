using KeraLua;

namespace Engine.Scripting;

/// <summary>A built-in Lua module, registered with <see cref="LuaEnvironment.AddBuiltin"/>.</summary>
public abstract class LuaLibrary
{
    private protected LuaLibrary() { }

    /// <summary>Pushes the function that <c>package.preload</c> keeps; true when it is a raw Lua C function.</summary>
    internal virtual bool PushLoader(Lua lua, int slot)
    {
        LuaEnvironment.PushClosure(lua, Callbacks.OpenLibrary, slot);
        return false;
    }

    /// <summary>Pushes the module's table.</summary>
    internal abstract void Open(Lua lua, LuaEnvironment environment);
}
