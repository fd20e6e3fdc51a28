using System.Reflection;

namespace Engine.Scripting;

/// <summary>
/// An event as scripts see it: <c>obj.Changed:Add(f)</c> and <c>obj.Changed:Remove(f)</c>. The same Lua
/// function always becomes the same delegate, so a removal undoes one earlier addition.
/// </summary>
[ScriptFacing]
public sealed class ScriptEvent
{
    private readonly object? target;
    private readonly EventInfo info;

    internal ScriptEvent(object? target, EventInfo info)
    {
        this.target = target;
        this.info = info;
    }

    public void Add(LuaFunction handler) => info.AddEventHandler(target, ToDelegate(handler));

    public void Remove(LuaFunction handler) => info.RemoveEventHandler(target, ToDelegate(handler));

    public override string ToString() => $"event {info.Name}";

    private Delegate ToDelegate(LuaFunction handler)
    {
        using (handler)
            return handler.Environment.Delegates.Get(handler, info.EventHandlerType!);
    }
}
