using System.Runtime.InteropServices;

namespace Engine.Scripting;

/// <summary>
/// The Lua C functions that the JSON and protocol-buffer libraries call per value, imported without the
/// managed-to-native transition. None of them may run a step of the collector, which could call a finalizer
/// back in managed code: the ones that allocate are only called while decoding, when the decoder has stopped
/// the collector, and checking the stack, reading metatables and reading string bytes allocate nothing.
/// </summary>
internal static unsafe partial class QuickLuaCalls
{
    [LibraryImport("lua54", EntryPoint = "lua_rawget"), SuppressGCTransition]
    private static partial int RawGetOf(IntPtr state, int index);

    /// <summary>Replaces the key on top with the value it has in the table at <paramref name="index"/>.</summary>
    public static KeraLua.LuaType RawGet(IntPtr state, int index) => (KeraLua.LuaType)RawGetOf(state, index);

    [LibraryImport("lua54", EntryPoint = "lua_copy"), SuppressGCTransition]
    public static partial void Copy(IntPtr state, int from, int to);

    [LibraryImport("lua54", EntryPoint = "lua_getmetatable"), SuppressGCTransition]
    private static partial int GetMetaTableOf(IntPtr state, int index);

    /// <summary>Pushes the metatable of the value at <paramref name="index"/>; false, pushing nothing, when it has none.</summary>
    public static bool GetMetaTable(IntPtr state, int index) => GetMetaTableOf(state, index) != 0;

    [LibraryImport("lua54", EntryPoint = "lua_tolstring"), SuppressGCTransition]
    private static partial byte* ToLString(IntPtr state, int index, out nuint length);

    /// <summary>The bytes of the string at <paramref name="index"/>, which must be a string (a number would be converted, allocating).</summary>
    public static ReadOnlySpan<byte> StringBytes(IntPtr state, int index)
    {
        var pointer = ToLString(state, index, out var length);
        return new ReadOnlySpan<byte>(pointer, checked((int)length));
    }

    [LibraryImport("lua54", EntryPoint = "lua_createtable"), SuppressGCTransition]
    public static partial void CreateTable(IntPtr state, int elements, int members);

    [LibraryImport("lua54", EntryPoint = "lua_setmetatable"), SuppressGCTransition]
    private static partial int SetMetaTableOf(IntPtr state, int index);

    /// <summary>Pops a table and sets it as the metatable of the value at <paramref name="index"/>.</summary>
    public static void SetMetaTable(IntPtr state, int index) => _ = SetMetaTableOf(state, index);

    [LibraryImport("lua54", EntryPoint = "lua_rawset"), SuppressGCTransition]
    public static partial void RawSet(IntPtr state, int index);

    [LibraryImport("lua54", EntryPoint = "lua_rawseti"), SuppressGCTransition]
    public static partial void RawSetInteger(IntPtr state, int index, long key);

    [LibraryImport("lua54", EntryPoint = "lua_checkstack"), SuppressGCTransition]
    public static partial int CheckStack(IntPtr state, int count);

    [LibraryImport("lua54", EntryPoint = "lua_pushlstring"), SuppressGCTransition]
    private static partial byte* PushLString(IntPtr state, byte* bytes, nuint length);

    public static void PushBytes(IntPtr state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* pointer = bytes) PushLString(state, pointer, (nuint)bytes.Length);
    }
}
