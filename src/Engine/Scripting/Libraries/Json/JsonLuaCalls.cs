using System.Runtime.InteropServices;

namespace Engine.Scripting;

/// <summary>
/// The Lua C functions that decoding and encoding call per value, imported without the managed-to-native
/// transition. None of them runs a step of the collector, which could call a finalizer back in managed code:
/// the ones that allocate are only called while decoding, when the collector is stopped, and reading
/// checks, metatables and string bytes allocates nothing.
/// </summary>
internal static unsafe partial class JsonLuaCalls
{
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
