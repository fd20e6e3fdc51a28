using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Opens the standard libraries scripts may have. The io library is never opened, so no file handle exists in the
/// state; the trim chunk then cuts the rest down to what scripts get.
/// </summary>
internal static class StandardLibraries
{
    [ProcessWide("the native openers of the process's one Lua runtime, looked up once")]
    private static readonly Lazy<(string Name, KeraLua.LuaFunction Open)[]> Openers = new(() =>
    {
        var runtime = NativeLibrary.Load("lua54", typeof(Lua).Assembly, null);
        (string Name, string Symbol)[] opened =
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
        return [.. opened.Select(library =>
            (library.Name, Marshal.GetDelegateForFunctionPointer<KeraLua.LuaFunction>(NativeLibrary.GetExport(runtime, library.Symbol))))];
    });

    public static void Open(Lua lua)
    {
        foreach (var (name, open) in Openers.Value)
        {
            lua.RequireF(name, open, true);
            lua.Pop(1);
        }
    }
}
