using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Lua tables handed to parameters that take a map with text keys (<c>IDictionary&lt;string, V&gt;</c>,
/// <c>Dictionary&lt;string, V&gt;</c>): the table's string keys become the map's keys and its values are
/// read as <c>V</c>. A key of any other kind is refused.
/// </summary>
internal static class TableMaps
{
    public static bool TryGetValueType(Type type, out Type valueType)
    {
        valueType = typeof(object);
        if (!type.IsGenericType || type.GetGenericArguments() is not [var key, var value] || key != typeof(string))
            return false;
        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(Dictionary<,>) && definition != typeof(IDictionary<,>) && definition != typeof(IReadOnlyDictionary<,>))
            return false;
        valueType = value;
        return true;
    }

    public static object Read(Lua lua, int index, Type valueType, ValueMarshaller values)
    {
        var map = (System.Collections.IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        var table = lua.AbsIndex(index);
        lua.PushNil();
        while (lua.Next(table))
        {
            if (lua.Type(-2) is var keyType && keyType != LuaType.String)
            {
                lua.Pop(2);
                throw new ArgumentException($"map keys must be strings, got {lua.TypeName(keyType)}");
            }
            var key = lua.ToString(-2, false);
            map[key] = values.ReadAs(lua, -1, valueType);
            lua.Pop(1);
        }
        return map;
    }
}
