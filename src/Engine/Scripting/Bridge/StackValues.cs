using System.Linq.Expressions;
using KeraLua;

namespace Engine.Scripting;

/// <summary>Typed reads and pushes of the common argument and result types, used by compiled calls.</summary>
static class StackValues
{
    public static Expression Reader(Type type, ParameterExpression lua, ParameterExpression marshaller, Expression index)
    {
        var name = TypedName(type);
        return name is not null
            ? Expression.Call(typeof(StackValues), "Read" + name, null, lua, index)
            : Expression.Convert(Expression.Call(typeof(StackValues), nameof(ReadAny), null, lua, marshaller, index, Expression.Constant(type)), type);
    }

    public static Expression Pusher(Expression value, ParameterExpression lua, ParameterExpression marshaller)
    {
        var name = TypedName(value.Type);
        return name is not null
            ? Expression.Call(typeof(StackValues), "Push" + name, null, lua, value)
            : Expression.Call(typeof(StackValues), nameof(PushAny), null, lua, marshaller, Expression.Convert(value, typeof(object)));
    }

    public static int ReadInt32(Lua lua, int index) =>
        lua.Type(index) == LuaType.Number && lua.ToIntegerX(index) is { } value
            ? value is >= int.MinValue and <= int.MaxValue ? (int)value : throw Mismatch(index, $"number {value} is out of range for Int32")
            : throw Mismatch(lua, index, "System.Int32");

    public static long ReadInt64(Lua lua, int index) =>
        lua.Type(index) == LuaType.Number && lua.ToIntegerX(index) is { } value ? value : throw Mismatch(lua, index, "System.Int64");

    public static double ReadDouble(Lua lua, int index) =>
        lua.Type(index) == LuaType.Number ? lua.ToNumber(index) : throw Mismatch(lua, index, "System.Double");

    public static float ReadSingle(Lua lua, int index) =>
        lua.Type(index) == LuaType.Number ? (float)lua.ToNumber(index) : throw Mismatch(lua, index, "System.Single");

    public static bool ReadBoolean(Lua lua, int index) =>
        lua.Type(index) == LuaType.Boolean ? lua.ToBoolean(index) : throw Mismatch(lua, index, "System.Boolean");

    public static string? ReadString(Lua lua, int index) => lua.Type(index) switch
    {
        LuaType.String => lua.ToString(index, false),
        LuaType.Nil or LuaType.None => null,
        _ => throw Mismatch(lua, index, "System.String"),
    };

    public static object? ReadAny(Lua lua, ValueMarshaller marshaller, int index, Type type)
    {
        try
        {
            return marshaller.ReadAs(lua, index, type);
        }
        catch (ArgumentException e) when (e is not ScriptArgumentException)
        {
            throw new ScriptArgumentException(index, e.Message);
        }
    }

    public static int PushInt32(Lua lua, int value)
    {
        lua.PushInteger(value);
        return 1;
    }

    public static int PushInt64(Lua lua, long value)
    {
        lua.PushInteger(value);
        return 1;
    }

    public static int PushDouble(Lua lua, double value)
    {
        lua.PushNumber(value);
        return 1;
    }

    public static int PushSingle(Lua lua, float value)
    {
        lua.PushNumber(value);
        return 1;
    }

    public static int PushBoolean(Lua lua, bool value)
    {
        lua.PushBoolean(value);
        return 1;
    }

    public static int PushString(Lua lua, string? value)
    {
        if (value is null) lua.PushNil();
        else lua.PushString(value);
        return 1;
    }

    public static int PushAny(Lua lua, ValueMarshaller marshaller, object? value)
    {
        marshaller.Push(lua, value);
        return 1;
    }

    static string? TypedName(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(double) || type == typeof(float)
        || type == typeof(bool) || type == typeof(string) ? type.Name : null;

    static ScriptArgumentException Mismatch(Lua lua, int index, string expected) =>
        new(index, $"expected {expected}, got {lua.TypeName(lua.Type(index))}");

    static ScriptArgumentException Mismatch(int index, string problem) => new(index, problem);
}

/// <summary>An argument that does not fit its parameter, at Lua stack position <see cref="Index"/>.</summary>
sealed class ScriptArgumentException(int index, string message) : ArgumentException(message)
{
    public int Index { get; } = index;
}
