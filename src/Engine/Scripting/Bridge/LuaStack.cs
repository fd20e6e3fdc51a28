using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// The Lua C functions that the bridge calls most, imported without the managed-to-native transition:
/// each only reads or writes a stack slot, never allocates, raises or calls back, so it may run as if
/// it were managed code.
/// </summary>
internal static partial class LuaStack
{
    [LibraryImport("lua54", EntryPoint = "lua_gettop"), SuppressGCTransition]
    public static partial int GetTop(IntPtr state);

    [LibraryImport("lua54", EntryPoint = "lua_type"), SuppressGCTransition]
    private static partial int TypeOf(IntPtr state, int index);

    public static LuaType Type(IntPtr state, int index) => (LuaType)TypeOf(state, index);

    [LibraryImport("lua54", EntryPoint = "lua_isinteger"), SuppressGCTransition]
    private static partial int IsIntegerOf(IntPtr state, int index);

    public static bool IsInteger(IntPtr state, int index) => IsIntegerOf(state, index) != 0;

    [LibraryImport("lua54", EntryPoint = "lua_tointegerx"), SuppressGCTransition]
    public static partial long ToIntegerX(IntPtr state, int index, out int isInteger);

    public static long ToInteger(IntPtr state, int index) => ToIntegerX(state, index, out _);

    [LibraryImport("lua54", EntryPoint = "lua_tonumberx"), SuppressGCTransition]
    private static partial double ToNumberX(IntPtr state, int index, IntPtr isNumber);

    public static double ToNumber(IntPtr state, int index) => ToNumberX(state, index, IntPtr.Zero);

    [LibraryImport("lua54", EntryPoint = "lua_toboolean"), SuppressGCTransition]
    private static partial int ToBooleanOf(IntPtr state, int index);

    public static bool ToBoolean(IntPtr state, int index) => ToBooleanOf(state, index) != 0;

    [LibraryImport("lua54", EntryPoint = "lua_touserdata"), SuppressGCTransition]
    public static partial IntPtr ToUserData(IntPtr state, int index);

    [LibraryImport("lua54", EntryPoint = "lua_rawlen"), SuppressGCTransition]
    public static partial ulong RawLen(IntPtr state, int index);

    [LibraryImport("lua54", EntryPoint = "lua_pushinteger"), SuppressGCTransition]
    public static partial void PushInteger(IntPtr state, long value);

    [LibraryImport("lua54", EntryPoint = "lua_pushnumber"), SuppressGCTransition]
    public static partial void PushNumber(IntPtr state, double value);

    [LibraryImport("lua54", EntryPoint = "lua_pushboolean"), SuppressGCTransition]
    private static partial void PushBooleanOf(IntPtr state, int value);

    public static void PushBoolean(IntPtr state, bool value) => PushBooleanOf(state, value ? 1 : 0);

    [LibraryImport("lua54", EntryPoint = "lua_pushnil"), SuppressGCTransition]
    public static partial void PushNil(IntPtr state);

    [LibraryImport("lua54", EntryPoint = "lua_pushlightuserdata"), SuppressGCTransition]
    public static partial void PushLightUserData(IntPtr state, IntPtr value);

    [LibraryImport("lua54", EntryPoint = "lua_pushvalue"), SuppressGCTransition]
    public static partial void PushCopy(IntPtr state, int index);

    /// <summary>Sets the top within the running C function's own slots, which hold no to-be-closed variables.</summary>
    [LibraryImport("lua54", EntryPoint = "lua_settop"), SuppressGCTransition]
    public static partial void SetTop(IntPtr state, int index);

    public static void Pop(IntPtr state, int count) => SetTop(state, -count - 1);

    [LibraryImport("lua54", EntryPoint = "lua_rawgeti"), SuppressGCTransition]
    private static partial int RawGetIntegerOf(IntPtr state, int index, long key);

    public static LuaType RawGetInteger(IntPtr state, int index, long key) => (LuaType)RawGetIntegerOf(state, index, key);

    /// <summary>The next entry of the table at <paramref name="index"/> after the key on top, which must be one that this traversal gave.</summary>
    [LibraryImport("lua54", EntryPoint = "lua_next"), SuppressGCTransition]
    private static partial int NextOf(IntPtr state, int index);

    public static bool Next(IntPtr state, int index) => NextOf(state, index) != 0;

    [LibraryImport("lua54", EntryPoint = "lua_pushcclosure")]
    private static partial void PushCClosure(IntPtr state, IntPtr function, int upValues);

    /// <summary>Pushes a C function by its native entry point, without marshalling its delegate again.</summary>
    public static void PushFunction(IntPtr state, IntPtr function) => PushCClosure(state, function, 0);

    /// <summary>Pushes a C closure of the native <paramref name="function"/> over the <paramref name="upValues"/> values on top.</summary>
    public static void PushClosure(IntPtr state, IntPtr function, int upValues) => PushCClosure(state, function, upValues);
}
