/*
 * Writes a Lua table as protobuf bytes by going through the fields of the type, not the keys of
 * the table. Encode applies the type's hook and calls Message, which fetches each field and passes
 * it to Map, Repeated or Value; Value calls Message again for nested messages. Value writes only
 * the payload, so its callers must write the tag first. Values are passed as absolute stack slots,
 * and the writing helpers restore the stack height, while ApplyHook may leave a replacement on top
 * for its caller.
 */
using KeraLua;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Scripting;

/// <summary>
/// Lua tables to protocol-buffer bytes by a loaded type, in field-number order. Keys that name no field
/// are ignored; a value of the wrong kind is an error naming the field.
/// </summary>
internal sealed class PbEncoder(Lua lua, PbState state, PbStateTables tables)
{
    /// <summary>
    /// A Lua table can contain itself, so this limit is what ends the walk over a cycle.
    /// </summary>
    private const int MaxDepth = 100;
    private readonly PbSchema schema = state.Schema;

    public void Encode(PbType type, int table, WireWriter output)
    {
        // The type test comes after the hook, so a hook may turn another kind of value into the
        // table to encode.
        var value = ApplyHook(type, table);
        if (lua.Type(value) != LuaType.Table) throw new LuaScriptException($"bad argument #2 to 'encode' (table expected, got {TypeName(value)})", "");
        Message(type, value, output, 0);
    }

    private void Message(PbType type, int table, WireWriter output, int depth)
    {
        if (depth >= MaxDepth || !lua.CheckStack(10)) throw new ArgumentException($"pb.encode: messages nest deeper than {MaxDepth} (a cycle?)");
        foreach (var field in type.Fields)
        {
            // RawGet replaces the name with the value, nil included, so the one Pop at the end of
            // the round balances both paths. Raw access passes over metatables, so defaults that a
            // decoded table only inherits through __index are not written.
            LuaBytes.Push(lua, field.NameBytes);
            if (lua.RawGet(table) != LuaType.Nil)
            {
                var value = lua.GetTop();
                if (field.IsRepeated && field.IsMap(schema)) Map(type, field, value, output, depth);
                else if (field.IsRepeated) Repeated(type, field, value, output, depth);
                else if (state.EncodeDefaults || field.HasPresence || !IsZero(field, value))
                {
                    output.Tag(field.Number, field.WireType);
                    Value(type, field, value, output, depth);
                }
            }
            lua.Pop(1);
        }
    }

    /// <summary>
    /// Writes elements 1 to the raw length. Zeros are written as well, since leaving one out would
    /// shift the elements after it.
    /// </summary>
    private void Repeated(PbType type, PbField field, int list, WireWriter output, int depth)
    {
        Expect(field, list, LuaType.Table, "table");
        var count = lua.RawLen(list);
        if (field.IsPacked)
        {
            // An empty packed list writes nothing, not even a tag with length zero.
            if (count == 0) return;
            output.Tag(field.Number, WireType.LengthDelimited);
            // The length stands before bytes whose count is not known yet, so the place is marked
            // here and completed by EndLength. For the int32 values 1, 2 and 300 the payload is 01
            // 02 AC 02, with length 4.
            var start = output.BeginLength();
            for (var i = 1L; i <= count; i++)
            {
                lua.RawGetInteger(list, i);
                Value(type, field, lua.GetTop(), output, depth);
                lua.Pop(1);
            }
            output.EndLength(start);
            return;
        }
        for (var i = 1L; i <= count; i++)
        {
            lua.RawGetInteger(list, i);
            output.Tag(field.Number, field.WireType);
            Value(type, field, lua.GetTop(), output, depth);
            lua.Pop(1);
        }
    }

    private void Map(PbType type, PbField field, int map, WireWriter output, int depth)
    {
        Expect(field, map, LuaType.Table, "table");
        var entry = field.Type(schema)!;
        var keyField = entry.Field(1) ?? throw new ArgumentException($"pb.encode: map {entry.Name} has no key field");
        var valueField = entry.Field(2) ?? throw new ArgumentException($"pb.encode: map {entry.Name} has no value field");
        if (!state.EncodeOrder)
        {
            lua.PushNil();
            // Next needs the previous key on top, unchanged, to find the following one. Entry must
            // therefore leave key and value in place, and the Pop removes the value only.
            while (lua.Next(map))
            {
                Entry(entry, field, keyField, valueField, output, depth);
                lua.Pop(1);
            }
            return;
        }
        // For ordered output each pair is first kept as {key, value} in a Lua table, while the
        // list holds only a sort key and the pair's index. The list can then be sorted without
        // moving any Lua value.
        lua.NewTable();
        var pairs = lua.GetTop();
        var order = new List<((int Rank, double Number, string Text) Key, int Index)>();
        lua.PushNil();
        while (lua.Next(map))
        {
            lua.CreateTable(2, 0);
            // From below, the stack holds the key, the value and the new pair table, so -3 is the
            // key; once that is stored, -2 is the value.
            lua.PushCopy(-3);
            lua.RawSetInteger(-2, 1);
            lua.PushCopy(-2);
            lua.RawSetInteger(-2, 2);
            lua.RawSetInteger(pairs, order.Count + 1);
            order.Add((SortKey(-2), order.Count + 1));
            lua.Pop(1);
        }
        // Numbers come first, then false and true, then strings. Keys "b", 10, "a" and 2 are
        // written as 2, 10, "a", "b". The ordinal comparison keeps the order independent of the
        // machine's culture.
        order.Sort((a, b) => a.Key.Rank != b.Key.Rank ? a.Key.Rank.CompareTo(b.Key.Rank)
            : a.Key.Number != b.Key.Number ? a.Key.Number.CompareTo(b.Key.Number)
            : string.CompareOrdinal(a.Key.Text, b.Key.Text));
        foreach (var (_, index) in order)
        {
            // Pushes the pair, its key and its value, so that the top two slots are what Entry
            // expects; all three are popped after it.
            lua.RawGetInteger(pairs, index);
            lua.RawGetInteger(-1, 1);
            lua.RawGetInteger(-2, 2);
            Entry(entry, field, keyField, valueField, output, depth);
            lua.Pop(3);
        }
        lua.Pop(1);
    }

    /// <summary>Writes the map entry whose key and value are the two top slots.</summary>
    private void Entry(PbType entry, PbField field, PbField keyField, PbField valueField, WireWriter output, int depth)
    {
        // Key and value are both written even when they are zero; the test for zeros in Message
        // does not apply inside an entry.
        output.Tag(field.Number, WireType.LengthDelimited);
        var start = output.BeginLength();
        output.Tag(1, keyField.WireType);
        Value(entry, keyField, lua.GetTop() - 1, output, depth);
        output.Tag(2, valueField.WireType);
        Value(entry, valueField, lua.GetTop(), output, depth);
        output.EndLength(start);
    }

    /// <summary>
    /// Text is read only from real strings. Reading a number as text would convert it in its slot,
    /// and Next could no longer find its place from that key.
    /// </summary>
    private (int Rank, double Number, string Text) SortKey(int index) => lua.Type(index) switch
    {
        LuaType.Number => (0, lua.ToNumber(index), ""),
        LuaType.Boolean => (1, lua.ToBoolean(index) ? 1 : 0, ""),
        LuaType.String => (2, 0, lua.ToString(index, false)),
        _ => (3, 0, ""),
    };

    private void Value(PbType type, PbField field, int value, WireWriter output, int depth)
    {
        switch (field.Kind)
        {
            case FieldKind.Double: output.Fixed64(BitConverter.DoubleToUInt64Bits(Number(type, field, value))); break;
            case FieldKind.Float: output.Fixed32(BitConverter.SingleToUInt32Bits((float)Number(type, field, value))); break;
            case FieldKind.Int64 or FieldKind.Uint64: output.Varint((ulong)Integer(type, field, value)); break;
            // The value is cut to 32 bits and then widened with its sign, as protobuf wants for
            // int32, so -1 takes ten varint bytes. The uint32 case below widens without a sign and
            // needs at most five.
            case FieldKind.Int32: output.Varint((ulong)(long)(int)Integer(type, field, value)); break;
            case FieldKind.Uint32: output.Varint((uint)Integer(type, field, value)); break;
            case FieldKind.Sint32: output.Varint(Zigzag((int)Integer(type, field, value))); break;
            case FieldKind.Sint64: output.Varint(Zigzag(Integer(type, field, value))); break;
            case FieldKind.Fixed32 or FieldKind.Sfixed32: output.Fixed32((uint)Integer(type, field, value)); break;
            case FieldKind.Fixed64 or FieldKind.Sfixed64: output.Fixed64((ulong)Integer(type, field, value)); break;
            case FieldKind.Bool:
                Expect(field, value, LuaType.Boolean, "boolean");
                output.Varint(lua.ToBoolean(value) ? 1UL : 0UL);
                break;
            case FieldKind.String or FieldKind.Bytes:
                Expect(field, value, LuaType.String, "string");
                output.LengthDelimited(LuaBytes.Of(lua, value));
                break;
            case FieldKind.Enum: output.Varint((ulong)(long)EnumNumber(type, field, value)); break;
            case FieldKind.Message:
                // The tag is already written at this point, so a type that is not loaded cannot be
                // passed over and raises an error.
                var nested = field.Type(schema) ?? throw new ArgumentException($"pb.encode: type {field.TypeName} of field {type.Name[1..]}.{field.Name} is not loaded");
                var message = ApplyHook(nested, value);
                Expect(field, message, LuaType.Table, "table");
                var start = output.BeginLength();
                Message(nested, message, output, depth + 1);
                output.EndLength(start);
                // A different slot means that the hook pushed a replacement, which may go only
                // after Message has read it.
                if (message != value) lua.Pop(1);
                break;
            default: throw new ArgumentException($"pb.encode: field {type.Name[1..]}.{field.Name} is a {field.KindName}, which is not supported");
        }
    }

    /// <summary>Runs the encode hook of <paramref name="type"/> when enabled; returns the slot of the value to encode (a new top slot when replaced).</summary>
    private int ApplyHook(PbType type, int value)
    {
        if (!state.EncodeHooks) return value;
        lua.PushString(type.Name);
        if (lua.RawGet(tables.EncodeHooks) != LuaType.Function)
        {
            lua.Pop(1);
            return value;
        }
        lua.PushCopy(value);
        lua.PushString(type.Name);
        if (lua.PCall(2, 1, 0) != LuaStatus.OK) throw new LuaScriptException($"pb.encode: hook of {type.Name}: {lua.ToString(-1, false)}", "");
        // The result stays on top and its slot is returned; a nil result means that the original
        // value is kept. Callers compare the returned slot with their own to learn whether there
        // is something to pop, so the slot passed in must be absolute.
        if (!lua.IsNil(-1)) return lua.GetTop();
        lua.Pop(1);
        return value;
    }

    private int EnumNumber(PbType type, PbField field, int value)
    {
        var enumType = field.Type(schema);
        if (enumType is not null && state.EncodeHooks)
        {
            // The hook gets the Lua value before it is resolved, so it may be given a name or a
            // number and may return either.
            var replaced = ApplyHook(enumType, value);
            if (replaced != value)
            {
                var number = EnumNumber(type, field, replaced, enumType);
                lua.Pop(1);
                return number;
            }
        }
        return EnumNumber(type, field, value, enumType);
    }

    private int EnumNumber(PbType type, PbField field, int value, PbType? enumType)
    {
        // Text is tried as a name of the enum first and as an integer second, so "7" is accepted
        // even when no name matches it. Other kinds of value go through Integer.
        if (lua.Type(value) != LuaType.String) return (int)Integer(type, field, value);
        var name = lua.ToString(value, false);
        if (enumType?.EnumNumber(name) is { } number) return number;
        if (PbValues.TryParseInt64Text(name, out var parsed)) return (int)parsed;
        throw new ArgumentException($"pb.encode: '{name}' is not a value of {enumType?.Name[1..] ?? field.TypeName} (field {type.Name[1..]}.{field.Name})");
    }

    /// <summary>
    /// Tells whether a value equals what a reader assumes for an absent field. A value of an
    /// unexpected Lua kind counts as not zero, so it goes on to Value to be converted or reported;
    /// so does an unknown enum name, whose lookup gives null and not 0. Negative zero is not zero
    /// here, because its bits would be lost if the field were left out.
    /// </summary>
    private bool IsZero(PbField field, int value) => field.Kind switch
    {
        FieldKind.Bool => lua.Type(value) == LuaType.Boolean && !lua.ToBoolean(value),
        FieldKind.String or FieldKind.Bytes => lua.Type(value) == LuaType.String && lua.RawLen(value) == 0,
        FieldKind.Double or FieldKind.Float => lua.Type(value) == LuaType.Number && lua.ToNumber(value) == 0 && !double.IsNegative(lua.ToNumber(value)),
        FieldKind.Enum => lua.Type(value) == LuaType.String
            ? field.Type(schema)?.EnumNumber(lua.ToString(value, false)) == 0
            : lua.IsInteger(value) && lua.ToInteger(value) == 0,
        FieldKind.Message or FieldKind.Group => false,
        _ => lua.Type(value) == LuaType.Number && lua.ToNumber(value) == 0,
    };

    private long Integer(PbType type, PbField field, int value)
    {
        if (lua.IsInteger(value)) return lua.ToInteger(value);
        switch (lua.Type(value))
        {
            case LuaType.Number:
                var d = lua.ToNumber(value);
                // Accepts whole doubles from -2^63 up to, but not including, 2^64. From 2^63 on
                // the cast goes through ulong, so 2^63 becomes long.MinValue, which has the same
                // bits and is written correctly for a uint64 field. NaN fails the Floor comparison
                // and the infinities fail the range.
                if (Math.Floor(d) == d && d >= -9.2233720368547758e18 && d < 1.8446744073709552e19) return d >= 9.2233720368547758e18 ? (long)(ulong)d : (long)d;
                throw new LuaScriptException($"integer expected for field '{field.Name}', got {d.ToString(System.Globalization.CultureInfo.InvariantCulture)}", "");
            // Text that does not parse fails the when clause and reaches the error below the
            // switch.
            case LuaType.String when PbValues.TryParseInt64Text(lua.ToString(value, false), out var parsed):
                return parsed;
        }
        throw new LuaScriptException($"number expected for field '{field.Name}', got {TypeName(value)}", "");
    }

    private double Number(PbType type, PbField field, int value)
    {
        // Numeric text is accepted; the invariant culture makes "1.5" read the same on every
        // machine.
        if (lua.Type(value) == LuaType.String && double.TryParse(lua.ToString(value, false), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        Expect(field, value, LuaType.Number, "number");
        return lua.ToNumber(value);
    }

    /// <summary>
    /// Compares the exact Lua type without conversion, so a number given for a string field is an
    /// error.
    /// </summary>
    private void Expect(PbField field, int value, LuaType expected, string what)
    {
        if (lua.Type(value) != expected)
            throw new LuaScriptException($"{what} expected for field '{field.Name}', got {TypeName(value)}", "");
    }

    private string TypeName(int value) => lua.TypeName(lua.Type(value));

    /// <summary>
    /// Moves the sign into the lowest bit so that small negative numbers stay short: 0, -1, 1, -2
    /// give 0, 1, 2, 3. For -2 this is -4 ^ -1, which is 3.
    /// </summary>
    private static ulong Zigzag(long value) => (ulong)((value << 1) ^ (value >> 63));

    /// <summary>
    /// The 32-bit result is cast to uint before it widens, which keeps the upper half clear:
    /// int.MinValue gives 4294967295, five varint bytes and not ten.
    /// </summary>
    private static ulong Zigzag(int value) => (uint)((value << 1) ^ (value >> 31));
}
