namespace Engine.Scripting;

/// <summary>A Lua table. Reads and writes go through the table's metamethods, as in Lua.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnvironment environment, int reference) : base(environment, reference) { }

    public object? this[object key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? Get(object key) => Environment.TableGet(this, key, typeof(object));

    public T? Get<T>(object key) => (T?)Environment.TableGet(this, key, typeof(T));

    /// <summary>The function stored under <paramref name="name"/>, or null when the value there is no function.</summary>
    public LuaFunction? GetFunction(string name) => Get(name) as LuaFunction;

    public void Set(object key, object? value) => Environment.TableSet(this, key, value);

    public void SetMetaTable(LuaTable? metatable) => Environment.SetMetaTable(this, metatable);
}
