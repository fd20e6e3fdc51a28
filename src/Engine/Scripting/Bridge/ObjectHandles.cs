using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Managed objects held by Lua userdata. A userdata block holds only a handle number; the object stays
/// on the managed side. A reference object pushed again while its userdata lives gets the same
/// userdata, so identity holds in Lua.
/// </summary>
internal sealed class ObjectHandles(int cacheReference)
{
    // Entries are objects, not tuples, so that the map is the framework's shared, precompiled form for reference values.
    private readonly Dictionary<int, HeldObject> byHandle = [];
    private readonly Dictionary<object, int> byObject = new(ReferenceEqualityComparer.Instance);
    private int next;

    public void Push(Lua lua, object value, Action<Lua> pushMetatable)
    {
        var shared = !value.GetType().IsValueType;
        lua.RawGetInteger(LuaRegistry.Index, cacheReference);
        if (shared && byObject.TryGetValue(value, out var known))
        {
            if (lua.RawGetInteger(-1, known) == LuaType.UserData)
            {
                lua.Remove(-2);
                return;
            }
            lua.Pop(1);
        }
        var handle = ++next;
        var block = lua.NewIndexedUserData(sizeof(int), 0);
        Marshal.WriteInt32(block, handle);
        pushMetatable(lua);
        lua.SetMetaTable(-2);
        byHandle[handle] = new HeldObject(value, block);
        if (shared)
        {
            byObject[value] = handle;
            lua.PushCopy(-1);
            lua.RawSetInteger(-3, handle);
        }
        lua.Remove(-2);
    }

    public bool TryGet(Lua lua, int index, out object value)
    {
        value = null!;
        var state = lua.Handle;
        if (LuaStack.Type(state, index) != LuaType.UserData || LuaStack.RawLen(state, index) != sizeof(int)) return false;
        var block = LuaStack.ToUserData(state, index);
        if (block == IntPtr.Zero) return false;
        if (!byHandle.TryGetValue(Marshal.ReadInt32(block), out var entry) || entry.Block != block) return false;
        value = entry.Value;
        return true;
    }

    /// <summary>Lets go of every held object; the userdata that held them no longer resolve.</summary>
    public void ForgetAll()
    {
        byHandle.Clear();
        byObject.Clear();
    }

    public void Forget(IntPtr block)
    {
        if (block == IntPtr.Zero) return;
        var handle = Marshal.ReadInt32(block);
        if (!byHandle.TryGetValue(handle, out var entry) || entry.Block != block) return;
        byHandle.Remove(handle);
        if (byObject.TryGetValue(entry.Value, out var current) && current == handle) byObject.Remove(entry.Value);
    }
}
