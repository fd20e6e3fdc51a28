using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>Lua strings read and pushed as bytes without an intermediate managed copy.</summary>
internal static unsafe partial class LuaBytes
{
    /// <summary>The bytes of the string at <paramref name="index"/>; valid while that string stays on the stack.</summary>
    public static ReadOnlySpan<byte> Of(Lua lua, int index)
    {
        var pointer = ToLString(lua.Handle, index, out var length);
        return pointer == null ? default : new ReadOnlySpan<byte>(pointer, checked((int)length));
    }

    public static void Push(Lua lua, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* pointer = bytes) PushLString(lua.Handle, pointer, (nuint)bytes.Length);
    }

    [LibraryImport("lua54", EntryPoint = "lua_tolstring")]
    private static partial byte* ToLString(IntPtr state, int index, out nuint length);

    [LibraryImport("lua54", EntryPoint = "lua_pushlstring")]
    private static partial byte* PushLString(IntPtr state, byte* bytes, nuint length);
}
