namespace Engine.Scripting;

/// <summary>A managed object held by Lua, with the userdata block that holds its handle.</summary>
internal sealed class HeldObject(object value, IntPtr block)
{
    public object Value { get; } = value;

    public IntPtr Block { get; } = block;
}
