using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// A Lua module of an operating-system package (a Debian lua-* package), loaded into this Lua runtime;
/// its opener <c>luaopen_NAME</c> is registered as the preload itself.
/// </summary>
internal sealed class SystemModuleLibrary(string name, string fileName, string package) : LuaLibrary
{
    private readonly Lazy<NativeOpener> native = new(() =>
    {
        var address = NativeModules.Find(fileName, "luaopen_" + name, out var failure);
        return address == IntPtr.Zero ? new(null, failure) : new(Marshal.GetDelegateForFunctionPointer<KeraLua.LuaFunction>(address), null);
    });

    internal override bool PushLoader(Lua lua, int slot)
    {
        if (native.Value.Opener is not { } opener) return base.PushLoader(lua, slot);
        lua.PushCFunction(opener);
        return true;
    }

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        throw new DllNotFoundException(
            $"{name}: {fileName} could not be loaded ({native.Value.Failure}); install the Debian package {package}");

    // A reference type, so that the lazy value runs the runtime's precompiled code rather than code compiled at start.
    private sealed record NativeOpener(KeraLua.LuaFunction? Opener, string? Failure);
}
