/*
 * Builds the expression nodes by which compiled calls move values over the Lua stack, and holds
 * the static methods those nodes call. Reader, Pusher and Result ask TypedName whether a type has
 * methods of its own; if not, the value goes through ValueMarshaller as an object. The Read
 * methods take arguments strictly and report a misfit as ScriptArgumentException with its stack
 * position, while the Result methods hand what they don't recognise to ValueMarshaller.ReadAs. The
 * Push methods return 1, which the compiled call passes on as its number of results.
 */
using System.Linq.Expressions;
using KeraLua;

namespace Engine.Scripting;

/// <summary>Typed reads and pushes of the common argument and result types, used by compiled calls.</summary>
internal static class StackValues
{
    public static Expression Reader(Type type, ParameterExpression lua, ParameterExpression marshaller, Expression index)
    {
        var name = TypedName(type);
        // The method is found by this string when the tree is built, so a renamed method, or a
        // type added to TypedName without its Read, Push and Result methods, compiles but fails at
        // run time. ReadAny returns object, hence the conversion, which unboxes value types.
        return name is not null
            ? Expression.Call(typeof(StackValues), "Read" + name, null, lua, index)
            : Expression.Convert(Expression.Call(typeof(StackValues), nameof(ReadAny), null, lua, marshaller, index, Expression.Constant(type)), type);
    }

    public static Expression Pusher(Expression value, ParameterExpression lua, ParameterExpression marshaller)
    {
        // The declared type decides, not the value's: a method declared to return object goes
        // through PushAny even when it returns an int, and so does one returning int?.
        var name = TypedName(value.Type);
        return name is not null
            ? Expression.Call(typeof(StackValues), "Push" + name, null, lua, value)
            : Expression.Call(typeof(StackValues), nameof(PushAny), null, lua, marshaller, Expression.Convert(value, typeof(object)));
    }

    /// <summary>A call's result read as <paramref name="type"/>, converted as <see cref="ValueMarshaller.ReadAs"/> converts it.</summary>
    public static Expression Result(Type type, ParameterExpression lua, ParameterExpression marshaller, Expression index)
    {
        var name = TypedName(type);
        return name is not null
            ? Expression.Call(typeof(StackValues), "Result" + name, null, lua, marshaller, index)
            : Expression.Convert(Expression.Call(marshaller, nameof(ValueMarshaller.ReadAs), null, lua, index, Expression.Constant(type)), type);
    }

    /// <summary>
    /// An integer within int range takes the short way. The rest goes to ReadAs, which turns 3.0
    /// into 3 and throws ArgumentException for 2147483648.
    /// </summary>
    public static int ResultInt32(Lua lua, ValueMarshaller marshaller, int index) =>
        LuaStack.IsInteger(lua.Handle, index) && LuaStack.ToInteger(lua.Handle, index) is >= int.MinValue and <= int.MaxValue and var value
            ? (int)value
            : (int)marshaller.ReadAs(lua, index, typeof(int))!;

    public static long ResultInt64(Lua lua, ValueMarshaller marshaller, int index) =>
        LuaStack.IsInteger(lua.Handle, index) ? LuaStack.ToInteger(lua.Handle, index) : (long)marshaller.ReadAs(lua, index, typeof(long))!;

    /// <summary>
    /// ReadAs makes a double from nothing but a number, so here the fallback serves to raise its
    /// mismatch error. The same holds for float and bool below.
    /// </summary>
    public static double ResultDouble(Lua lua, ValueMarshaller marshaller, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.Number ? LuaStack.ToNumber(lua.Handle, index) : (double)marshaller.ReadAs(lua, index, typeof(double))!;

    public static float ResultSingle(Lua lua, ValueMarshaller marshaller, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.Number ? (float)LuaStack.ToNumber(lua.Handle, index) : (float)marshaller.ReadAs(lua, index, typeof(float))!;

    public static bool ResultBoolean(Lua lua, ValueMarshaller marshaller, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.Boolean ? LuaStack.ToBoolean(lua.Handle, index) : (bool)marshaller.ReadAs(lua, index, typeof(bool))!;

    /// <summary>
    /// Nil takes the fallback and comes back as null. A number is refused, not turned into text.
    /// </summary>
    public static string? ResultString(Lua lua, ValueMarshaller marshaller, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.String ? lua.ToString(index, false) : (string?)marshaller.ReadAs(lua, index, typeof(string));

    /// <summary>
    /// The var pattern matches whatever ReadWhole returns and names it, so that the range test and
    /// the message can both use it; 2147483648 is whole but throws here.
    /// </summary>
    public static int ReadInt32(Lua lua, int index) =>
        ReadWhole(lua, index, "System.Int32") is var value && value is >= int.MinValue and <= int.MaxValue
            ? (int)value
            : throw Mismatch(index, $"number {value} is out of range for Int32");

    public static long ReadInt64(Lua lua, int index) => ReadWhole(lua, index, "System.Int64");

    /// <summary>
    /// The type is tested first because Lua's own number conversion would also accept a string such
    /// as "5".
    /// </summary>
    public static double ReadDouble(Lua lua, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.Number ? LuaStack.ToNumber(lua.Handle, index) : throw Mismatch(lua, index, "System.Double");

    public static float ReadSingle(Lua lua, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.Number ? (float)LuaStack.ToNumber(lua.Handle, index) : throw Mismatch(lua, index, "System.Single");

    public static bool ReadBoolean(Lua lua, int index) =>
        LuaStack.Type(lua.Handle, index) == LuaType.Boolean ? LuaStack.ToBoolean(lua.Handle, index) : throw Mismatch(lua, index, "System.Boolean");

    /// <summary>
    /// None, a position past the top of the stack, reads as null just as nil does.
    /// </summary>
    public static string? ReadString(Lua lua, int index) => lua.Type(index) switch
    {
        LuaType.String => lua.ToString(index, false),
        LuaType.Nil or LuaType.None => null,
        _ => throw Mismatch(lua, index, "System.String"),
    };

    /// <summary>
    /// ReadAs knows nothing of argument positions, so its ArgumentException is rethrown with the
    /// index added. The filter lets a ScriptArgumentException through with the index it already
    /// carries; other exception types pass unchanged.
    /// </summary>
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
        LuaStack.PushInteger(lua.Handle, value);
        return 1;
    }

    public static int PushInt64(Lua lua, long value)
    {
        LuaStack.PushInteger(lua.Handle, value);
        return 1;
    }

    public static int PushDouble(Lua lua, double value)
    {
        LuaStack.PushNumber(lua.Handle, value);
        return 1;
    }

    public static int PushSingle(Lua lua, float value)
    {
        LuaStack.PushNumber(lua.Handle, value);
        return 1;
    }

    public static int PushBoolean(Lua lua, bool value)
    {
        LuaStack.PushBoolean(lua.Handle, value);
        return 1;
    }

    public static int PushString(Lua lua, string? value)
    {
        if (value is null) lua.PushNil();
        else lua.PushString(value);
        return 1;
    }

    /// <summary>
    /// The count is fixed at 1, so ValueMarshaller.Push has to leave exactly one value on the
    /// stack, for null too.
    /// </summary>
    public static int PushAny(Lua lua, ValueMarshaller marshaller, object? value)
    {
        marshaller.Push(lua, value);
        return 1;
    }

    /// <summary>
    /// The runtime name completes the method name, which is why float is served by ReadSingle and
    /// long by ReadInt64. The match is exact: enums, nullables and smaller integers give null and
    /// take the general path.
    /// </summary>
    private static string? TypedName(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(double) || type == typeof(float)
        || type == typeof(bool) || type == typeof(string) ? type.Name : null;

    /// <summary>A whole number: a Lua integer, or a float with an integral value; anything else is a mismatch.</summary>
    private static long ReadWhole(Lua lua, int index, string expected)
    {
        // Lua's conversion also accepts numeric strings, so success alone is not enough: 3 and 3.0
        // give 3, 3.5 fails the conversion, and "3" converts but fails the type test.
        var value = LuaStack.ToIntegerX(lua.Handle, index, out var isWhole);
        return isWhole != 0 && LuaStack.Type(lua.Handle, index) == LuaType.Number ? value : throw Mismatch(lua, index, expected);
    }

    private static ScriptArgumentException Mismatch(Lua lua, int index, string expected) =>
        new(index, $"expected {expected}, got {lua.TypeName(lua.Type(index))}");

    private static ScriptArgumentException Mismatch(int index, string problem) => new(index, problem);
}

/// <summary>An argument that does not fit its parameter, at Lua stack position <see cref="Index"/>.</summary>
internal sealed class ScriptArgumentException(int index, string message) : ArgumentException(message)
{
    /// <summary>
    /// A stack position, not a parameter number: when arguments start at 2, a misfit in the second
    /// one gives 3.
    /// </summary>
    public int Index { get; } = index;
}
