/*
 * Converts single values between one Lua environment and managed code. Push chooses by the value's
 * runtime type; Read chooses by the Lua type when no target is known; ReadAs converts to a given
 * type or throws ArgumentException. Score rates the pairings ReadAs handles without converting
 * anything, so a conversion added to one belongs in the other as well. Tables go to TableMaps and
 * TableSequences, which call ReadAs again for each element, so nested tables recurse. Objects,
 * delegates, type tables and routines come from the shared LuaEnvironment.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Moves values between the Lua stack and managed code: integers as Lua integers, <c>byte[]</c> as Lua
/// strings, enums by value (and by name on the way in), text encodings by name on the way in, Lua
/// functions as delegates of the parameter type, tables as maps with text keys or as arrays and lists where a
/// parameter takes one.
/// </summary>
internal sealed class ValueMarshaller(LuaEnvironment environment)
{
    public void Push(Lua lua, object? value)
    {
        // Patterns test the boxed type exactly, so an enum is not caught by the int case, and a
        // nullable arrives as its plain value or as null.
        switch (value)
        {
            case null: LuaStack.PushNil(lua.Handle); break;
            case bool b: LuaStack.PushBoolean(lua.Handle, b); break;
            case string s: lua.PushString(s); break;
            case byte[] bytes: lua.PushBuffer(bytes); break;
            case char c: lua.PushString(c.ToString()); break;
            case int i: LuaStack.PushInteger(lua.Handle, i); break;
            case long l: LuaStack.PushInteger(lua.Handle, l); break;
            case double d: LuaStack.PushNumber(lua.Handle, d); break;
            case float f: LuaStack.PushNumber(lua.Handle, f); break;
            // The bits are kept, not the magnitude: ulong.MaxValue becomes -1 in Lua, and Number
            // turns -1 back into ulong.MaxValue when a ulong is wanted.
            case ulong u: lua.PushInteger(unchecked((long)u)); break;
            case sbyte or byte or short or ushort or uint: lua.PushInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case decimal m: lua.PushNumber((double)m); break;
            case Enum e: lua.PushInteger(Convert.ToInt64(e, CultureInfo.InvariantCulture)); break;
            case LuaReference reference:
                // References are made from registry slots, and a slot number means something only
                // in the registry it came from; in another environment it could name an unrelated
                // value.
                if (reference.Environment != environment) throw new InvalidOperationException("a Lua value belongs to another environment");
                reference.Push(lua);
                break;
            // A delegate with a known Lua function goes back as that function, by a second pass
            // through this switch; other delegates are pushed as objects.
            case Delegate d when environment.Delegates.TryGetFunction(d, out var function): Push(lua, function); break;
            // A type that is not script-facing falls to the default and is pushed as a plain
            // object.
            case Type type when ScriptTypes.IsScriptFacing(type): environment.PushTypeTable(lua, type); break;
            default: environment.PushObject(lua, value); break;
        }
    }

    /// <summary>
    /// Lua's number subtypes are kept: 3 gives a long and 3.0 a double. Without the cast to object,
    /// the conditional would turn both into double. Tables and functions stay in Lua and are
    /// returned as anchored references; nil, threads and unknown userdata give null.
    /// </summary>
    public object? Read(Lua lua, int index) => LuaStack.Type(lua.Handle, index) switch
    {
        LuaType.Boolean => LuaStack.ToBoolean(lua.Handle, index),
        LuaType.Number => LuaStack.IsInteger(lua.Handle, index) ? (object)LuaStack.ToInteger(lua.Handle, index) : LuaStack.ToNumber(lua.Handle, index),
        LuaType.String => lua.ToString(index, false),
        LuaType.Table => new LuaTable(environment, Anchor(lua, index)),
        LuaType.Function => new LuaFunction(environment, Anchor(lua, index)),
        LuaType.UserData => environment.Objects.TryGet(lua, index, out var value) ? Unwrap(value) : null,
        _ => null,
    };

    /// <summary>How well the Lua value fits <paramref name="type"/>: 0 not at all, higher is closer.</summary>
    public int Score(Lua lua, int index, Type type)
    {
        // The lowest score that still fits, so a parameter of a specific type beats object.
        if (type == typeof(object)) return 1;
        var luaType = lua.Type(index);
        var underlying = Nullable.GetUnderlyingType(type);
        // Nil or a missing argument fits what can hold null. This precedes the unwrapping below,
        // after which int? could no longer be told from int.
        if (luaType is LuaType.Nil or LuaType.None) return !type.IsValueType || underlying is not null ? 2 : 0;
        type = underlying ?? type;
        switch (luaType)
        {
            case LuaType.Boolean: return type == typeof(bool) ? 2 : 0;
            case LuaType.Number:
                // An overload follows the number's subtype: 3 scores 2 for int and 1 for double,
                // 3.0 scores 1 and 2, and 3.5 scores 0 for int.
                if (IsIntegral(type)) return lua.IsInteger(index) ? 2 : IsWhole(lua.ToNumber(index)) ? 1 : 0;
                if (IsReal(type)) return lua.IsInteger(index) ? 1 : 2;
                return type.IsEnum ? 1 : 0;
            case LuaType.String:
                if (type == typeof(string) || type == typeof(byte[])) return 2;
                return type.IsEnum || type == typeof(char) || type == typeof(Encoding) ? 1 : 0;
            case LuaType.Table:
                // Only the parameter's shape is judged, not the elements: a table holding text
                // scores 2 for int[] and is refused when ReadAs reaches the element.
                return type == typeof(LuaTable) || TableMaps.TryGetValueType(type, out _) || TableSequences.TryGetElementType(type, out _) ? 2 : 0;
            case LuaType.Function:
                if (type == typeof(LuaFunction) || IsDelegate(type)) return 2;
                // Below a delegate's 2, so an overload taking the function itself is preferred to
                // one that runs it as a routine.
                return type == typeof(IEnumerator) ? 1 : 0;
            case LuaType.UserData:
                if (!environment.Objects.TryGet(lua, index, out var value)) return 0;
                if (value is TypeReference) return type == typeof(Type) ? 2 : 0;
                // An object's own class scores above a base class or interface, so the most exact
                // overload wins.
                return value.GetType() == type ? 3 : type.IsInstanceOfType(value) ? 2 : 0;
            default: return 0;
        }
    }

    public object? ReadAs(Lua lua, int index, Type type)
    {
        if (type == typeof(object)) return Read(lua, index);
        var luaType = lua.Type(index);
        var underlying = Nullable.GetUnderlyingType(type);
        if (luaType is LuaType.Nil or LuaType.None)
            return type.IsValueType && underlying is null ? throw Mismatch(lua, luaType, type) : null;
        type = underlying ?? type;
        // A guard that fails moves on to later cases, and a value that none of them takes leaves
        // the switch for the mismatch error at the end.
        switch (luaType)
        {
            case LuaType.Boolean when type == typeof(bool): return lua.ToBoolean(index);
            case LuaType.Number when IsIntegral(type) || IsReal(type): return Number(lua, index, type);
            case LuaType.Number when type.IsEnum: return Enum.ToObject(type, lua.ToInteger(index));
            case LuaType.String when type == typeof(string): return lua.ToString(index, false);
            case LuaType.String when type == typeof(byte[]): return lua.ToBuffer(index, false);
            // Names are matched case-sensitively, and an unknown one throws ArgumentException, the
            // same type as a mismatch.
            case LuaType.String when type.IsEnum: return Enum.Parse(type, lua.ToString(index, false));
            // Text of any other length, empty included, fails the guard and ends as a mismatch.
            case LuaType.String when type == typeof(char) && lua.ToString(index, false) is { Length: 1 } text: return text[0];
            case LuaType.String when type == typeof(Encoding): return Encoding.GetEncoding(lua.ToString(index, false));
            case LuaType.Table when type == typeof(LuaTable): return new LuaTable(environment, Anchor(lua, index));
            // Maps and sequences are copies, so later changes on one side do not show on the
            // other; a LuaTable refers to the Lua table itself.
            case LuaType.Table when TableMaps.TryGetValueType(type, out var valueType): return TableMaps.Read(lua, index, valueType, this);
            case LuaType.Table when TableSequences.TryGetElementType(type, out var elementType): return TableSequences.Read(lua, index, type, elementType, this);
            case LuaType.Function when type == typeof(LuaFunction): return new LuaFunction(environment, Anchor(lua, index));
            case LuaType.Function when IsDelegate(type): return environment.Delegates.Get(lua, index, type);
            case LuaType.Function when type == typeof(IEnumerator):
                return environment.CreateRoutine(new LuaFunction(environment, Anchor(lua, index)));
            case LuaType.UserData when environment.Objects.TryGet(lua, index, out var value):
                var unwrapped = Unwrap(value);
                if (type.IsInstanceOfType(unwrapped)) return unwrapped;
                break;
        }
        throw Mismatch(lua, luaType, type);
    }

    private static object Unwrap(object value) => value is TypeReference reference ? reference.Type : value;

    /// <summary>
    /// Ref pops the copy and returns its registry key, so the stack keeps its height. The registry
    /// entry keeps the value from being collected after it leaves the stack.
    /// </summary>
    private static int Anchor(Lua lua, int index)
    {
        lua.PushCopy(index);
        return lua.Ref(LuaRegistry.Index);
    }

    private static object Number(Lua lua, int index, Type type)
    {
        // The commonest types return without Convert. An integer too large for int passes this
        // test by and gets its range error further down.
        if (type == typeof(int) && lua.IsInteger(index) && lua.ToInteger(index) is >= int.MinValue and <= int.MaxValue and var small) return (int)small;
        if (type == typeof(long) && lua.IsInteger(index)) return lua.ToInteger(index);
        if (type == typeof(double)) return lua.ToNumber(index);
        if (type == typeof(float)) return (float)lua.ToNumber(index);
        // Only decimal comes this far, as double and float have returned above.
        if (IsReal(type)) return Convert.ChangeType(lua.ToNumber(index), type, CultureInfo.InvariantCulture);
        // 3.0 becomes 3, while 3.5 throws instead of being rounded.
        var whole = lua.IsInteger(index) ? lua.ToInteger(index) : lua.ToNumber(index) is var d && IsWhole(d) ? (long)d
            : throw new ArgumentException($"number {lua.ToNumber(index)} has no integer representation");
        // ChangeType checks the range, so 300 for a byte overflows. OverflowException is no
        // ArgumentException, and StackValues.ReadAny adds the argument position only to the
        // latter, hence the translation.
        try
        {
            return type == typeof(ulong) ? unchecked((ulong)whole) : Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new ArgumentException($"number {whole} is out of range for {type.Name}");
        }
    }

    /// <summary>
    /// NaN fails the first test because it is unequal to itself; infinity passes that one and is
    /// stopped by the range.
    /// </summary>
    private static bool IsWhole(double d) => Math.Floor(d) == d && d >= long.MinValue && d <= long.MaxValue;

    private static bool IsIntegral(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    private static bool IsReal(Type t) => t == typeof(double) || t == typeof(float) || t == typeof(decimal);

    /// <summary>
    /// Delegate and MulticastDelegate are left out because they have no signature of their own to
    /// call a Lua function by.
    /// </summary>
    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate);

    private static ArgumentException Mismatch(Lua lua, LuaType luaType, Type type) =>
        new($"expected {ScriptTypes.ScriptName(type)}, got {lua.TypeName(luaType)}");
}
