/*
 * Turns one Lua value into JSON bytes by a recursive walk. Push makes an encoder with its own
 * output buffer, reads the options, runs Write on the value and pushes the finished bytes. Write
 * chooses by Lua type and hands tables to WriteArray or WriteObject, which come back to Write for
 * what they hold, one level deeper. The methods share the Lua stack, so each must pop what it
 * pushed, and Write needs absolute indexes because later pushes shift relative ones. A value that
 * can't be written raises an exception, and no partial text reaches the script.
 */
using System.Buffers;
using System.Globalization;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Lua values to JSON text. A table is an array when its metatable's <c>__jsontype</c> says "array", or when
/// it has a length and no <c>__jsontype</c> says "object"; entries 1..#t are written, holes as null. Other
/// tables are objects of their string keys, written in the order an order table lists them when it has the
/// table. A number whose value is integral and fits 64 bits is written as an integer. What has no JSON form
/// raises the error scripts know for it.
/// </summary>
internal sealed class JsonEncoder
{
    public const int DefaultMaxDepth = 128;

    // Deeper nesting than this is refused whatever max_depth says, so a cycle cannot exhaust the native stack.
    private const int DepthLimit = 1000;
    private static ReadOnlySpan<byte> Hex => "0123456789ABCDEF"u8;
    /// <summary>
    /// The bytes a JSON string may not hold raw: 0x00 to 0x1F, the quote and the backslash. Bytes
    /// from 0x80 up are not in the set, so UTF-8 sequences are copied unchanged.
    /// </summary>
    private static readonly SearchValues<byte> Escaped = SearchValues.Create([.. Enumerable.Range(0, 0x20).Select(c => (byte)c), (byte)'"', (byte)'\\']);
    private readonly Lua lua;
    private readonly IntPtr state;
    private readonly JsonText output;
    private bool pretty;
    private bool sortKeys;
    private bool emptyAsArray;
    private long maxDepth = DefaultMaxDepth;
    /// <summary>
    /// Stack index of the member order table, or 0 for none. It is used as given while the stack
    /// grows, so it must be absolute.
    /// </summary>
    private int order;

    private JsonEncoder(Lua lua, JsonText output)
    {
        this.lua = lua;
        this.output = output;
        state = lua.Handle;
    }

    /// <summary>
    /// Pushes the text of the value at <paramref name="value"/> under the options table at <paramref name="options"/>,
    /// with the member order table at <paramref name="order"/> (0 for none of either).
    /// </summary>
    public static void Push(Lua lua, int value, int options, int order)
    {
        using var output = new JsonText();
        var encoder = new JsonEncoder(lua, output) { order = order };
        if (options != 0) encoder.ReadOptions(options);
        encoder.Write(lua.AbsIndex(value), 0);
        LuaBytes.Push(lua, output.Written);
    }

    private void ReadOptions(int options)
    {
        pretty = Flag(options, "pretty");
        sortKeys = Flag(options, "sort_keys");
        emptyAsArray = Flag(options, "empty_table_as_array");
        lua.GetField(options, "max_depth");
        // Clamping comes before the cast, so 1e300 becomes 1000 and -5 becomes 0, which refuses
        // even a single table. The type itself is tested, so the string "5" raises; a missing
        // option leaves the default.
        if (lua.Type(-1) == LuaType.Number) maxDepth = (long)Math.Clamp(lua.ToNumber(-1), 0, DepthLimit);
        else if (!lua.IsNil(-1)) throw new LuaScriptException($"bad option 'max_depth' (number expected, got {lua.TypeName(lua.Type(-1))})", "");
        lua.Pop(1);
    }

    private bool Flag(int options, string name)
    {
        lua.GetField(options, name);
        var set = lua.ToBoolean(-1);
        lua.Pop(1);
        return set;
    }

    private void Write(int index, int depth)
    {
        switch (LuaStack.Type(state, index))
        {
            case LuaType.Nil: output.Append("null"u8); break;
            // The decoder pushes this same null pointer for a JSON null, so a decoded null is
            // written back as null. Other light userdata falls through to the unsupported case.
            case LuaType.LightUserData when LuaStack.ToUserData(state, index) == IntPtr.Zero: output.Append("null"u8); break;
            case LuaType.Boolean: output.Append(LuaStack.ToBoolean(state, index) ? "true"u8 : "false"u8); break;
            case LuaType.Number when LuaStack.IsInteger(state, index):
                // Twenty bytes hold the longest 64-bit integer, -9223372036854775808: a sign and
                // 19 digits.
                LuaStack.ToInteger(state, index).TryFormat(output.Free(20), out var digits, provider: CultureInfo.InvariantCulture);
                output.Advance(digits);
                break;
            case LuaType.Number:
                var number = LuaStack.ToNumber(state, index);
                if (!double.IsFinite(number)) throw new LuaScriptException("error while encode double value.", "");
                // The upper bound is exclusive because 2^63 is an exact double but one more than
                // the largest long, so the cast would overflow. 3.0 is written as 3, while 2.5 and
                // 1e19 go to JsonNumbers.
                if (number >= -9223372036854775808.0 && number < 9223372036854775808.0 && Math.Floor(number) == number)
                {
                    ((long)number).TryFormat(output.Free(20), out var whole, provider: CultureInfo.InvariantCulture);
                    output.Advance(whole);
                }
                else output.Advance(JsonNumbers.Format(number, output.Free(JsonNumbers.MaxLength)));
                break;
            case LuaType.String: WriteString(QuickLuaCalls.StringBytes(state, index)); break;
            case LuaType.Table:
                // The table about to open has depth + 1, so a max_depth of 1 allows a flat table
                // and refuses one inside it. Lua does not grow its stack for pushes made by host
                // code, so room is reserved again at each level.
                if (depth + 1 > maxDepth || QuickLuaCalls.CheckStack(state, 6) == 0) throw new LuaScriptException("nested too depth", "");
                var length = (long)LuaStack.RawLen(state, index);
                switch (Marker(index))
                {
                    case JsonType.Array: WriteArray(index, length, depth + 1); break;
                    case JsonType.Object: WriteObject(index, depth + 1); break;
                    default:
                        // Without a marker the length decides: a table with entries 1..n and
                        // string keys as well becomes an array, and the string keys are left out.
                        // Length 0 does not prove a table empty, since { a = 1 } has it too, hence
                        // the separate IsEmpty test.
                        if (length > 0 || (emptyAsArray && IsEmpty(index))) WriteArray(index, length, depth + 1);
                        else WriteObject(index, depth + 1);
                        break;
                }
                break;
            case var other: throw new LuaScriptException($"unsupported value type : {lua.TypeName(other)}", "");
        }
    }

    /// <summary>What the <c>__jsontype</c> of the table's metatable says.</summary>
    private JsonType Marker(int index)
    {
        // Nothing has been pushed when there is no metatable, so this exit has nothing to pop.
        // Otherwise the metatable and the value that RawGet puts in place of the key are popped
        // together below. The raw read also keeps an __index of the metatable from running.
        if (!QuickLuaCalls.GetMetaTable(state, index)) return JsonType.Unmarked;
        LuaBytes.Push(lua, "__jsontype"u8);
        lua.RawGet(-2);
        var marker = LuaStack.Type(state, -1) != LuaType.String ? JsonType.Unmarked
            : LuaBytes.Of(lua, -1) is var text && text.SequenceEqual("array"u8) ? JsonType.Array
            : text.SequenceEqual("object"u8) ? JsonType.Object
            : JsonType.Unmarked;
        LuaStack.Pop(state, 2);
        return marker;
    }

    private enum JsonType { Unmarked, Array, Object }

    private bool IsEmpty(int index)
    {
        LuaStack.PushNil(state);
        // Next takes the nil key off the stack and pushes nothing at the end of a table, but
        // pushes a key and a value when it finds an entry; only the second case needs a pop.
        if (!LuaStack.Next(state, index)) return true;
        LuaStack.Pop(state, 2);
        return false;
    }

    private void WriteArray(int index, long length, int depth)
    {
        output.Append((byte)'[');
        for (var i = 1L; i <= length; i++)
        {
            if (i > 1) output.Append((byte)',');
            NewLine(depth);
            LuaStack.RawGetInteger(state, index, i);
            Write(LuaStack.GetTop(state), depth);
            LuaStack.Pop(state, 1);
        }
        // Puts the closing bracket on its own line, one level further out; an empty array stays
        // "[]" even in pretty form.
        if (length > 0) NewLine(depth - 1);
        output.Append((byte)']');
    }

    private void WriteObject(int index, int depth)
    {
        output.Append((byte)'{');
        var count = 0;
        // Sorting is tested first, so with sort_keys set the order table is not consulted.
        if (sortKeys)
        {
            var keys = new List<byte[]>();
            lua.PushNil();
            while (lua.Next(index))
            {
                // Drops the value but keeps the key, which the following Next needs to go on from.
                lua.Pop(1);
                if (lua.Type(-1) == LuaType.String) keys.Add(LuaBytes.Of(lua, -1).ToArray());
            }
            // Compares raw bytes, so the order does not depend on culture: "B" (0x42) comes before
            // "a" (0x61).
            keys.Sort((a, b) => a.AsSpan().SequenceCompareTo(b));
            foreach (var key in keys)
            {
                LuaBytes.Push(lua, key);
                lua.RawGet(index);
                Member(key, lua.GetTop(), depth, count++);
                lua.Pop(1);
            }
        }
        else if (!WriteListedMembers(index, depth, ref count))
        {
            LuaStack.PushNil(state);
            while (LuaStack.Next(state, index))
            {
                if (LuaStack.Type(state, -2) == LuaType.String) Member(QuickLuaCalls.StringBytes(state, -2), LuaStack.GetTop(state), depth, count++);
                LuaStack.Pop(state, 1);
            }
        }
        if (count > 0) NewLine(depth - 1);
        output.Append((byte)'}');
    }

    /// <summary>Writes the members the order table lists for the table, in that order; false when it lists none.</summary>
    private bool WriteListedMembers(int index, int depth, ref int count)
    {
        if (order == 0) return false;
        lua.PushCopy(index);
        if (lua.RawGet(order) != LuaType.Table)
        {
            // Returning false must leave the stack and the count as they were, because the caller
            // then walks the table itself.
            lua.Pop(1);
            return false;
        }
        var names = lua.GetTop();
        // The list ends at its first entry that is not a string. A listed name whose value is now
        // nil is skipped without using up a position, so no stray comma appears. Each round pops
        // the value and the name; the pop after the loop removes the entry that ended it and the
        // list.
        for (var i = 1L; lua.RawGetInteger(names, i) == LuaType.String; i++)
        {
            lua.PushCopy(-1);
            if (lua.RawGet(index) != LuaType.Nil) Member(LuaBytes.Of(lua, -2), lua.GetTop(), depth, count++);
            lua.Pop(2);
        }
        lua.Pop(2);
        return true;
    }

    private void Member(ReadOnlySpan<byte> key, int value, int depth, int position)
    {
        // The position is the number of members already written, so a comma goes before all but
        // the first.
        if (position > 0) output.Append((byte)',');
        NewLine(depth);
        WriteString(key);
        output.Append(pretty ? ": "u8 : ":"u8);
        Write(value, depth);
    }

    private void NewLine(int depth)
    {
        if (!pretty) return;
        output.Append((byte)'\n');
        output.Spaces(depth * 4);
    }

    private void WriteString(ReadOnlySpan<byte> text)
    {
        output.Append((byte)'"');
        var start = 0;
        // Copies the runs between escapes whole. start is the first byte not yet written, and a
        // search in the slice gives an offset from it, so start is added back. For a"b the match
        // is at 1: "a" is copied, start becomes 2, the escape is written, and the tail "b" follows
        // after the loop.
        for (var i = text.IndexOfAny(Escaped); i >= 0; i = text[start..].IndexOfAny(Escaped) is var next && next >= 0 ? start + next : -1)
        {
            var c = text[i];
            output.Append(text[start..i]);
            start = i + 1;
            switch (c)
            {
                case (byte)'"': output.Append("\\\""u8); break;
                case (byte)'\\': output.Append("\\\\"u8); break;
                case (byte)'\b': output.Append("\\b"u8); break;
                case (byte)'\f': output.Append("\\f"u8); break;
                case (byte)'\n': output.Append("\\n"u8); break;
                case (byte)'\r': output.Append("\\r"u8); break;
                case (byte)'\t': output.Append("\\t"u8); break;
                default:
                    output.Append("\\u00"u8);
                    output.Append(Hex[c >> 4]);
                    output.Append(Hex[c & 15]);
                    break;
            }
        }
        output.Append(text[start..]);
        output.Append((byte)'"');
    }
}
