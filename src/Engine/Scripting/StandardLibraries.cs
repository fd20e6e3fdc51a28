using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Opens the standard libraries scripts may have. The io library is never opened, so no file handle exists in the
/// state; the trim chunk then cuts the rest down to what scripts get.
/// </summary>
static class StandardLibraries
{
    static readonly (string Name, string Opener)[] Opened =
    [
        ("_G", "luaopen_base"),
        ("package", "luaopen_package"),
        ("coroutine", "luaopen_coroutine"),
        ("table", "luaopen_table"),
        ("string", "luaopen_string"),
        ("math", "luaopen_math"),
        ("utf8", "luaopen_utf8"),
        ("os", "luaopen_os"),
        ("debug", "luaopen_debug"),
    ];

    static readonly Lazy<KeraLua.LuaFunction[]> Openers = new(() =>
    {
        var runtime = NativeLibrary.Load("lua54", typeof(Lua).Assembly, null);
        return [.. Opened.Select(library =>
            Marshal.GetDelegateForFunctionPointer<KeraLua.LuaFunction>(NativeLibrary.GetExport(runtime, library.Opener)))];
    });

    public static void Open(Lua lua)
    {
        var openers = Openers.Value;
        for (var i = 0; i < Opened.Length; i++)
        {
            lua.RequireF(Opened[i].Name, openers[i], true);
            lua.Pop(1);
        }
    }
}
