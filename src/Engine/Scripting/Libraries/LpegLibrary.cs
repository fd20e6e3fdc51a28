/*
 * Finds the native opener of lpeg once, on first use, and keeps either the opener or the reason
 * for the failure. PushLoader gives Lua the opener itself when there is one. Otherwise it falls
 * back to the base loader, so the failure is raised from Open and not at registration.
 */
using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>"lpeg" from the operating system's package (Debian's lua-lpeg); its opener is registered as the preload itself.</summary>
sealed class LpegLibrary(string fileName) : LuaLibrary
{
    public const string SystemFileName = "liblua5.4-lpeg.so.2";

    readonly Lazy<(KeraLua.LuaFunction? Opener, string? Failure)> native = new(() =>
    {
        var address = NativeModules.Find(fileName, "luaopen_lpeg", out var failure);
        return address == IntPtr.Zero ? (null, failure) : (Marshal.GetDelegateForFunctionPointer<KeraLua.LuaFunction>(address), null);
    });

    internal override bool PushLoader(Lua lua, int slot)
    {
        if (native.Value.Opener is not { } opener) return base.PushLoader(lua, slot);
        lua.PushCFunction(opener);
        return true;
    }

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        throw new DllNotFoundException(
            $"lpeg: {fileName} could not be loaded ({native.Value.Failure}); install the Debian package lua-lpeg");
}
