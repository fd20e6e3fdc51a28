using KeraLua;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Scripting;

/// <summary>
/// Protocol-buffer bytes to Lua tables by a loaded type, under one state's options. Unknown fields are
/// skipped; a field that arrives with the wrong wire type is an error naming it.
/// </summary>
internal sealed class PbDecoder(Lua lua, PbState state, PbStateTables tables)
{
    private const int MaxDepth = 100;
    private readonly PbSchema schema = state.Schema;

    /// <summary>Decodes <paramref name="data"/> into the table at <paramref name="target"/>, or a new table when it is 0; leaves the result on the stack.</summary>
    public void Decode(PbType type, ReadOnlySpan<byte> data, int target)
    {
        if (target != 0) lua.PushCopy(target);
        else lua.NewTable();
        Message(type, data, lua.GetTop(), 0);
    }

    /// <summary>
    /// Pushes the table of defaults of <paramref name="type"/>: the one a script set, else the one made from the
    /// schema, which is kept until the state loads or clears types.
    /// </summary>
    public void PushDefaults(PbType type)
    {
        lua.PushString(type.Name);
        if (lua.RawGet(tables.Defaults) == LuaType.Table) return;
        lua.Pop(1);
        lua.PushString(type.Name);
        if (lua.RawGet(tables.MadeDefaults) == LuaType.Table) return;
        lua.Pop(1);
        lua.NewTable();
        var table = lua.GetTop();
        foreach (var field in type.Fields)
        {
            if (field.IsRepeated || field.IsMessage || field.Oneof is not null) continue;
            if (field.DefaultText is null && field.HasPresence) continue;
            LuaBytes.Push(lua, field.NameBytes);
            PbValues.PushDefault(lua, field, field.IsEnum ? field.Type(schema) : null, state);
            lua.RawSet(table);
        }
        lua.PushString(type.Name);
        lua.PushCopy(table);
        lua.RawSet(tables.MadeDefaults);
    }

    private void Message(PbType type, ReadOnlySpan<byte> data, int table, int depth)
    {
        if (depth >= MaxDepth || !lua.CheckStack(10)) throw new InvalidDataException($"pb.decode: messages nest deeper than {MaxDepth}");
        var reader = new WireReader(data);
        while (!reader.AtEnd)
        {
            var (number, wire) = reader.Tag();
            var field = type.Field(number);
            if (field is null || field.Kind == FieldKind.Group || (field.TypeName is not null && field.Type(schema) is null))
            {
                reader.Skip(wire, number);
                continue;
            }
            if (field.IsMap(schema)) MapEntry(field, reader.LengthDelimited(), table, wire, depth);
            else if (field.IsRepeated) Repeated(type, field, ref reader, wire, table, depth);
            else
            {
                CheckWire(type, field, wire);
                LuaBytes.Push(lua, field.NameBytes);
                if (field.IsMessage) MergeMessage(field, reader.LengthDelimited(), table, depth);
                else Value(field, ref reader);
                lua.RawSet(table);
                if (field.Oneof is { } oneof)
                {
                    lua.PushString(type.Oneofs[oneof]);
                    LuaBytes.Push(lua, field.NameBytes);
                    lua.RawSet(table);
                }
            }
        }
        Finish(type, table, depth);
    }

    /// <summary>Defaults, metatable and hook of a decoded message; a made-up default message gets no default messages of its own.</summary>
    private void Finish(PbType type, int table, int depth, bool madeUp = false)
    {
        var scalars = state.FillsDefaults(type);
        if (scalars || state.DecodeDefaultArray || state.DecodeDefaultMessage) FillDefaults(type, table, depth, madeUp, scalars);
        if (state.Defaults == PbDefaultsMode.Metatable)
        {
            PushDefaults(type);
            lua.PushString("__index");
            if (lua.RawGet(-2) == LuaType.Nil)
            {
                lua.PushString("__index");
                lua.PushCopy(-3);
                lua.RawSet(-4);
            }
            lua.Pop(1);
            lua.SetMetaTable(table);
        }
        if (state.Hooks) RunHook(type, table);
    }

    private void MergeMessage(PbField field, ReadOnlySpan<byte> data, int table, int depth)
    {
        LuaBytes.Push(lua, field.NameBytes);
        if (lua.RawGet(table) != LuaType.Table)
        {
            lua.Pop(1);
            lua.NewTable();
        }
        Message(field.Type(schema)!, data, lua.GetTop(), depth + 1);
    }

    private void Repeated(PbType type, PbField field, ref WireReader reader, WireType wire, int table, int depth)
    {
        var list = SubTable(field, table, tables.ArrayMeta);
        var next = lua.RawLen(list) + 1;
        if (wire == WireType.LengthDelimited && PbField.IsPackable(field.Kind))
        {
            var packed = new WireReader(reader.LengthDelimited());
            while (!packed.AtEnd)
            {
                Value(field, ref packed);
                lua.RawSetInteger(list, next++);
            }
        }
        else
        {
            CheckWire(type, field, wire);
            if (field.IsMessage)
            {
                lua.NewTable();
                Message(field.Type(schema)!, reader.LengthDelimited(), lua.GetTop(), depth + 1);
            }
            else Value(field, ref reader);
            lua.RawSetInteger(list, next);
        }
        lua.Pop(1);
    }

    private void MapEntry(PbField field, ReadOnlySpan<byte> data, int table, WireType wire, int depth)
    {
        var entryType = field.Type(schema)!;
        if (wire != WireType.LengthDelimited) throw WrongWire(entryType, field, wire);
        var map = SubTable(field, table, tables.MapMeta);
        var keyField = entryType.Field(1);
        var valueField = entryType.Field(2);
        if (keyField is null || valueField is null) throw new InvalidDataException($"pb.decode: map {entryType.Name} lacks its key or value field");
        var key = lua.GetTop() + 1;
        PbValues.PushDefault(lua, keyField, null, state);
        lua.PushNil();
        var reader = new WireReader(data);
        while (!reader.AtEnd)
        {
            var (number, entryWire) = reader.Tag();
            var target = number == 1 ? keyField : number == 2 ? valueField : null;
            if (target is null)
            {
                reader.Skip(entryWire, number);
                continue;
            }
            CheckWire(entryType, target, entryWire);
            if (target.IsMessage)
            {
                lua.NewTable();
                Message(target.Type(schema)!, reader.LengthDelimited(), lua.GetTop(), depth + 1);
            }
            else Value(target, ref reader);
            lua.Replace(key + number - 1);
        }
        if (lua.IsNil(key + 1))
        {
            lua.Pop(1);
            if (valueField.IsMessage)
            {
                lua.NewTable();
                Finish(valueField.Type(schema)!, lua.GetTop(), depth + 1);
            }
            else PbValues.PushDefault(lua, valueField, valueField.IsEnum ? valueField.Type(schema) : null, state);
        }
        lua.RawSet(map);
        lua.Pop(1);
    }

    private void Value(PbField field, ref WireReader reader)
    {
        switch (field.Kind)
        {
            case FieldKind.Double: lua.PushNumber(BitConverter.UInt64BitsToDouble(reader.Fixed64())); break;
            case FieldKind.Float: lua.PushNumber(BitConverter.UInt32BitsToSingle(reader.Fixed32())); break;
            case FieldKind.Int64: PbValues.PushInt64(lua, (long)reader.Varint(), false, state.Int64); break;
            case FieldKind.Uint64: PbValues.PushInt64(lua, (long)reader.Varint(), true, state.Int64); break;
            case FieldKind.Sint64: PbValues.PushInt64(lua, Unzigzag(reader.Varint()), false, state.Int64); break;
            case FieldKind.Fixed64: PbValues.PushInt64(lua, (long)reader.Fixed64(), true, state.Int64); break;
            case FieldKind.Sfixed64: PbValues.PushInt64(lua, (long)reader.Fixed64(), false, state.Int64); break;
            case FieldKind.Int32: lua.PushInteger((int)reader.Varint()); break;
            case FieldKind.Uint32: lua.PushInteger((uint)reader.Varint()); break;
            case FieldKind.Sint32: lua.PushInteger((int)Unzigzag(reader.Varint())); break;
            case FieldKind.Fixed32: lua.PushInteger(reader.Fixed32()); break;
            case FieldKind.Sfixed32: lua.PushInteger((int)reader.Fixed32()); break;
            case FieldKind.Bool: lua.PushBoolean(reader.Varint() != 0); break;
            case FieldKind.String or FieldKind.Bytes: LuaBytes.Push(lua, reader.LengthDelimited()); break;
            case FieldKind.Enum:
                var number = (int)reader.Varint();
                if (state.EnumAsName && field.Type(schema)?.EnumName(number) is { } name) lua.PushString(name);
                else lua.PushInteger(number);
                if (state.Hooks) RunHook(field.Type(schema)!, lua.GetTop());
                break;
            default: throw new InvalidDataException($"pb.decode: field {field.Name} is a {field.KindName}, which is not supported");
        }
    }

    /// <summary>
    /// Gives absent fields their defaults: scalars when <paramref name="scalars"/>; lists and maps as empty tables
    /// (proto3 with scalar defaults, or under <c>decode_default_array</c>); messages under <c>decode_default_message</c>.
    /// </summary>
    private void FillDefaults(PbType type, int table, int depth, bool madeUp, bool scalars)
    {
        foreach (var field in type.Fields)
        {
            if (field.Oneof is not null) continue;
            LuaBytes.Push(lua, field.NameBytes);
            if (lua.RawGet(table) != LuaType.Nil)
            {
                lua.Pop(1);
                continue;
            }
            lua.Pop(1);
            if (field.IsRepeated)
            {
                if (!(scalars && type.IsProto3) && !state.DecodeDefaultArray) continue;
                SubTable(field, table, field.IsMap(schema) ? tables.MapMeta : tables.ArrayMeta);
                lua.Pop(1);
                continue;
            }
            if (field.IsMessage)
            {
                if (!state.DecodeDefaultMessage || madeUp || field.Type(schema) is not { } nested) continue;
                LuaBytes.Push(lua, field.NameBytes);
                lua.NewTable();
                Finish(nested, lua.GetTop(), depth + 1, madeUp: true);
                lua.RawSet(table);
                continue;
            }
            if (!scalars || (field.DefaultText is null && field.HasPresence)) continue;
            LuaBytes.Push(lua, field.NameBytes);
            PbValues.PushDefault(lua, field, field.IsEnum ? field.Type(schema) : null, state);
            lua.RawSet(table);
        }
    }

    /// <summary>Runs the type's decode hook on the value at <paramref name="value"/>; a non-nil result replaces it.</summary>
    private void RunHook(PbType type, int value)
    {
        lua.PushString(type.Name);
        if (lua.RawGet(tables.Hooks) != LuaType.Function)
        {
            lua.Pop(1);
            return;
        }
        lua.PushCopy(value);
        lua.PushString(type.Name);
        if (lua.PCall(2, 1, 0) != LuaStatus.OK) throw new LuaScriptException($"pb.decode: hook of {type.Name}: {lua.ToString(-1, false)}", "");
        if (lua.IsNil(-1)) lua.Pop(1);
        else lua.Replace(value);
    }

    private int SubTable(PbField field, int table, int metatable)
    {
        LuaBytes.Push(lua, field.NameBytes);
        if (lua.RawGet(table) != LuaType.Table)
        {
            lua.Pop(1);
            lua.NewTable();
            if (metatable != 0 && lua.Type(metatable) == LuaType.Table)
            {
                lua.PushCopy(metatable);
                lua.SetMetaTable(-2);
            }
            LuaBytes.Push(lua, field.NameBytes);
            lua.PushCopy(-2);
            lua.RawSet(table);
        }
        return lua.GetTop();
    }

    private static long Unzigzag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static void CheckWire(PbType type, PbField field, WireType wire)
    {
        if (wire != field.WireType) throw WrongWire(type, field, wire);
    }

    private static InvalidDataException WrongWire(PbType type, PbField field, WireType wire) =>
        new($"pb.decode: field {type.Name[1..]}.{field.Name} arrived with wire type {wire}");
}
