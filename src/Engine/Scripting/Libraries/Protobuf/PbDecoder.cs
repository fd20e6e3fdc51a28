/*
 * Turns protobuf wire bytes into Lua values by reading a message tag by tag and building tables on
 * the Lua stack. Decode and PushDefaults are the ways in; both stop the collector for the work and
 * restart it only if it was running. Message hands each known field to MapEntry, Repeated,
 * MergeMessage or Value, nested messages come back to Message one level deeper, and Finish then
 * adds defaults, metatable and hook. The methods share one stack and pass tables by absolute slot,
 * so each must leave the stack as its caller expects.
 */
using KeraLua;
using FieldKind = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Scripting;

/// <summary>
/// Protocol-buffer bytes to Lua tables by a loaded type, under one state's options. Unknown fields are
/// skipped; a field that arrives with the wrong wire type is an error naming it.
/// </summary>
internal sealed class PbDecoder(Lua lua, PbState state, PbStateTables tables)
{
    /// <summary>
    /// The outermost message has depth 0, so 100 levels decode and a message at depth 100 throws.
    /// </summary>
    private const int MaxDepth = 100;
    private readonly PbSchema schema = state.Schema;
    private readonly IntPtr s = lua.Handle;

    /// <summary>Decodes <paramref name="data"/> into the table at <paramref name="target"/>, or a new table when it is 0; leaves the result on the stack.</summary>
    public void Decode(PbType type, ReadOnlySpan<byte> data, int target)
    {
        // Taken before the try so that the finally restores the state found: a collector the
        // script had already stopped stays stopped.
        var collecting = StopCollector();
        try
        {
            // The copy is a second reference to the same table, so the fields go into the caller's
            // table and the result still ends up on top.
            if (target != 0) LuaStack.PushCopy(s, target);
            else QuickLuaCalls.CreateTable(s, 0, 0);
            Message(type, data, LuaStack.GetTop(s), 0);
        }
        finally
        {
            if (collecting) lua.GarbageCollector(LuaGC.Restart, 0);
        }
    }

    /// <summary>
    /// Pushes the table of defaults of <paramref name="type"/>: the one a script set, else the one made from the
    /// schema, which is kept until the state loads or clears types.
    /// </summary>
    public void PushDefaults(PbType type)
    {
        var collecting = StopCollector();
        try
        {
            PushDefaultsTable(type);
        }
        finally
        {
            if (collecting) lua.GarbageCollector(LuaGC.Restart, 0);
        }
    }

    /// <summary>
    /// Stops the collector, as the calls of <see cref="QuickLuaCalls"/> need; true when it was running. Everything
    /// made while decoding stays reachable from the stack, so a collection could only walk it in vain.
    /// </summary>
    private bool StopCollector()
    {
        var running = lua.GarbageCollector(LuaGC.IsRunning, 0) != 0;
        if (running) lua.GarbageCollector(LuaGC.Stop, 0);
        return running;
    }

    /// <summary>
    /// Looks under the type's name, first among the defaults set by a script, then among those made
    /// earlier, and builds a table only when both lookups miss. RawGet replaces the pushed name
    /// with what it found, so a hit returns with the table on top and a miss has to pop the other
    /// value first. Either way the stack grows by one slot.
    /// </summary>
    private void PushDefaultsTable(PbType type)
    {
        lua.PushString(type.Name);
        if (QuickLuaCalls.RawGet(s, tables.Defaults) == LuaType.Table) return;
        LuaStack.Pop(s, 1);
        lua.PushString(type.Name);
        if (QuickLuaCalls.RawGet(s, tables.MadeDefaults) == LuaType.Table) return;
        LuaStack.Pop(s, 1);
        QuickLuaCalls.CreateTable(s, 0, 0);
        var table = LuaStack.GetTop(s);
        foreach (var field in type.Fields)
        {
            // Lists, maps and messages stay out because the table is shared: a nested table in it
            // would be common to the messages that use it as metatable. A oneof member in it would
            // look set.
            if (field.IsRepeated || field.IsMessage || field.Oneof is not null) continue;
            // A field that tracks presence and declares no default stays out, so that reading it
            // gives nil and its absence remains visible.
            if (field.DefaultText is null && field.HasPresence) continue;
            QuickLuaCalls.PushBytes(s, field.NameBytes);
            PbValues.PushDefault(lua, field, field.IsEnum ? field.Type(schema) : null, state);
            QuickLuaCalls.RawSet(s, table);
        }
        // The cache gets a copy of the reference, because RawSet pops what it stores and the
        // original must stay on top as the result.
        lua.PushString(type.Name);
        LuaStack.PushCopy(s, table);
        QuickLuaCalls.RawSet(s, tables.MadeDefaults);
    }

    /// <summary>
    /// Decodes the fields into the table at the given slot and leaves the stack height unchanged. A
    /// hook run by Finish can put another value into that slot, so callers must store the slot's
    /// content in the parent only after this returns.
    /// </summary>
    private void Message(PbType type, ReadOnlySpan<byte> data, int table, int depth)
    {
        // Lua does not grow its stack when native code pushes, so each level reserves ten slots
        // before it starts.
        if (depth >= MaxDepth || QuickLuaCalls.CheckStack(s, 10) == 0) throw new InvalidDataException($"pb.decode: messages nest deeper than {MaxDepth}");
        var reader = new WireReader(data);
        while (!reader.AtEnd)
        {
            var (number, wire) = reader.Tag();
            var field = type.Field(number);
            // Groups and fields whose named type is not loaded are passed over like unknown
            // numbers. The skip still has to consume the payload, or the next round would take
            // payload bytes for a tag. This test is also what allows the later code to use the
            // field's type without a null check.
            if (field is null || field.Kind == FieldKind.Group || (field.TypeName is not null && field.Type(schema) is null))
            {
                reader.Skip(wire, number);
                continue;
            }
            // Maps are tested before lists because a map field is repeated as well.
            if (field.IsMap(schema)) MapEntry(field, reader.LengthDelimited(), table, wire, depth);
            else if (field.IsRepeated) Repeated(type, field, ref reader, wire, table, depth);
            else
            {
                CheckWire(type, field, wire);
                // The name must lie below the value, since RawSet pops both and stores the pair. A
                // scalar that arrives twice therefore keeps its last value, while a message is
                // merged.
                QuickLuaCalls.PushBytes(s, field.NameBytes);
                if (field.IsMessage) MergeMessage(field, reader.LengthDelimited(), table, depth);
                else Value(field, ref reader);
                QuickLuaCalls.RawSet(s, table);
                // The oneof's own name becomes a key holding the name of the member that arrived;
                // with several on the wire the last one is named.
                if (field.Oneof is { } oneof)
                {
                    lua.PushString(type.Oneofs[oneof]);
                    QuickLuaCalls.PushBytes(s, field.NameBytes);
                    QuickLuaCalls.RawSet(s, table);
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
            PushDefaultsTable(type);
            lua.PushString("__index");
            // The defaults table serves as metatable and as its own __index, so a missing field is
            // looked up in it. An __index already present, from a script or from an earlier
            // message of this type, is kept.
            if (QuickLuaCalls.RawGet(s, -2) == LuaType.Nil)
            {
                lua.PushString("__index");
                LuaStack.PushCopy(s, -3);
                QuickLuaCalls.RawSet(s, -4);
            }
            LuaStack.Pop(s, 1);
            QuickLuaCalls.SetMetaTable(s, table);
        }
        // The hook runs last so that it sees the defaults and the metatable, and because its
        // result may replace the table in the slot.
        if (state.Hooks) RunHook(type, table);
    }

    /// <summary>
    /// Leaves the message table on top for the caller to store. A table already held under the
    /// field's name is decoded into again, as protobuf merges repeated occurrences of a single
    /// message field: one occurrence with x = 1 and another with y = 2 give one table with both.
    /// </summary>
    private void MergeMessage(PbField field, ReadOnlySpan<byte> data, int table, int depth)
    {
        QuickLuaCalls.PushBytes(s, field.NameBytes);
        if (QuickLuaCalls.RawGet(s, table) != LuaType.Table)
        {
            LuaStack.Pop(s, 1);
            QuickLuaCalls.CreateTable(s, 0, 0);
        }
        Message(field.Type(schema)!, data, LuaStack.GetTop(s), depth + 1);
    }

    private void Repeated(PbType type, PbField field, ref WireReader reader, WireType wire, int table, int depth)
    {
        var list = SubTable(field, table, tables.ArrayMeta);
        // Goes on after what the list already holds, because the elements of one field may arrive
        // in several runs: a packed run of two values followed by a single value fills indexes 1,
        // 2 and 3.
        var next = (long)LuaStack.RawLen(s, list) + 1;
        // The packed form is told from the wire type, not from the declaration, because protobuf
        // readers must accept both forms. Strings, bytes and messages are length-delimited too, so
        // IsPackable has to keep them on the other branch.
        if (wire == WireType.LengthDelimited && PbField.IsPackable(field.Kind))
        {
            var packed = new WireReader(reader.LengthDelimited());
            while (!packed.AtEnd)
            {
                Value(field, ref packed);
                QuickLuaCalls.RawSetInteger(s, list, next++);
            }
        }
        else
        {
            CheckWire(type, field, wire);
            if (field.IsMessage)
            {
                QuickLuaCalls.CreateTable(s, 0, 0);
                Message(field.Type(schema)!, reader.LengthDelimited(), LuaStack.GetTop(s), depth + 1);
            }
            else Value(field, ref reader);
            QuickLuaCalls.RawSetInteger(s, list, next);
        }
        LuaStack.Pop(s, 1);
    }

    /// <summary>
    /// A map entry on the wire is a small message with the key as field 1 and the value as field 2,
    /// either of which may be absent or out of order. A key that arrives in a second entry takes
    /// the later value, without merging.
    /// </summary>
    private void MapEntry(PbField field, ReadOnlySpan<byte> data, int table, WireType wire, int depth)
    {
        var entryType = field.Type(schema)!;
        if (wire != WireType.LengthDelimited) throw WrongWire(entryType, field, wire);
        var map = SubTable(field, table, tables.MapMeta);
        var keyField = entryType.Field(1);
        var valueField = entryType.Field(2);
        if (keyField is null || valueField is null) throw new InvalidDataException($"pb.decode: map {entryType.Name} lacks its key or value field");
        // Two slots are fixed before reading. The key starts as its default, since an entry
        // without field 1 stands for the default key, and the slot above it starts as nil to mark
        // a missing value.
        var key = LuaStack.GetTop(s) + 1;
        PbValues.PushDefault(lua, keyField, null, state);
        LuaStack.PushNil(s);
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
                QuickLuaCalls.CreateTable(s, 0, 0);
                Message(target.Type(schema)!, reader.LengthDelimited(), LuaStack.GetTop(s), depth + 1);
            }
            else Value(target, ref reader);
            // Field 1 lands in slot key and field 2 in key + 1. Replace pops the new value into
            // its slot, so the height stays the same and a field that occurs twice keeps its last
            // value.
            lua.Replace(key + number - 1);
        }
        // A hook that returns nil leaves its value in place, so nil here means that field 2 did
        // not arrive. A message value then becomes an empty table completed by Finish; other kinds
        // get their default.
        if ((LuaStack.Type(s, key + 1) == LuaType.Nil))
        {
            LuaStack.Pop(s, 1);
            if (valueField.IsMessage)
            {
                QuickLuaCalls.CreateTable(s, 0, 0);
                Finish(valueField.Type(schema)!, LuaStack.GetTop(s), depth + 1);
            }
            else PbValues.PushDefault(lua, valueField, valueField.IsEnum ? valueField.Type(schema) : null, state);
        }
        QuickLuaCalls.RawSet(s, map);
        LuaStack.Pop(s, 1);
    }

    /// <summary>
    /// Pushes exactly one Lua value. The wire type must have been checked before, because the
    /// field's kind alone decides how the bytes are read.
    /// </summary>
    private void Value(PbField field, ref WireReader reader)
    {
        switch (field.Kind)
        {
            case FieldKind.Double: LuaStack.PushNumber(s, BitConverter.UInt64BitsToDouble(reader.Fixed64())); break;
            case FieldKind.Float: LuaStack.PushNumber(s, BitConverter.UInt32BitsToSingle(reader.Fixed32())); break;
            case FieldKind.Int64: PbValues.PushInt64(lua, (long)reader.Varint(), false, state.Int64); break;
            case FieldKind.Uint64: PbValues.PushInt64(lua, (long)reader.Varint(), true, state.Int64); break;
            case FieldKind.Sint64: PbValues.PushInt64(lua, Unzigzag(reader.Varint()), false, state.Int64); break;
            case FieldKind.Fixed64: PbValues.PushInt64(lua, (long)reader.Fixed64(), true, state.Int64); break;
            case FieldKind.Sfixed64: PbValues.PushInt64(lua, (long)reader.Fixed64(), false, state.Int64); break;
            // A negative int32 arrives sign-extended to 64 bits; the cast keeps the low 32, so
            // 0xFFFFFFFFFFFFFFFF becomes -1.
            case FieldKind.Int32: LuaStack.PushInteger(s, (int)reader.Varint()); break;
            case FieldKind.Uint32: LuaStack.PushInteger(s, (uint)reader.Varint()); break;
            case FieldKind.Sint32: LuaStack.PushInteger(s, (int)Unzigzag(reader.Varint())); break;
            case FieldKind.Fixed32: LuaStack.PushInteger(s, reader.Fixed32()); break;
            case FieldKind.Sfixed32: LuaStack.PushInteger(s, (int)reader.Fixed32()); break;
            case FieldKind.Bool: LuaStack.PushBoolean(s, reader.Varint() != 0); break;
            case FieldKind.String or FieldKind.Bytes: QuickLuaCalls.PushBytes(s, reader.LengthDelimited()); break;
            case FieldKind.Enum:
                var number = (int)reader.Varint();
                // A number that has no name in the type is pushed as an integer, so an enum value
                // the schema does not list is not lost.
                if (state.EnumAsName && field.Type(schema)?.EnumName(number) is { } name) lua.PushString(name);
                else LuaStack.PushInteger(s, number);
                if (state.Hooks) RunHook(field.Type(schema)!, LuaStack.GetTop(s));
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
            QuickLuaCalls.PushBytes(s, field.NameBytes);
            // Only nil counts as absent, so a decoded false or 0 is kept.
            if (QuickLuaCalls.RawGet(s, table) != LuaType.Nil)
            {
                LuaStack.Pop(s, 1);
                continue;
            }
            LuaStack.Pop(s, 1);
            if (field.IsRepeated)
            {
                if (!(scalars && type.IsProto3) && !state.DecodeDefaultArray) continue;
                SubTable(field, table, field.IsMap(schema) ? tables.MapMeta : tables.ArrayMeta);
                LuaStack.Pop(s, 1);
                continue;
            }
            if (field.IsMessage)
            {
                // A made-up message gets no messages of its own, which ends the recursion for a
                // type that contains itself: an absent Node child is made, but no grandchild.
                if (!state.DecodeDefaultMessage || madeUp || field.Type(schema) is not { } nested) continue;
                QuickLuaCalls.PushBytes(s, field.NameBytes);
                QuickLuaCalls.CreateTable(s, 0, 0);
                Finish(nested, LuaStack.GetTop(s), depth + 1, madeUp: true);
                QuickLuaCalls.RawSet(s, table);
                continue;
            }
            if (!scalars || (field.DefaultText is null && field.HasPresence)) continue;
            QuickLuaCalls.PushBytes(s, field.NameBytes);
            PbValues.PushDefault(lua, field, field.IsEnum ? field.Type(schema) : null, state);
            QuickLuaCalls.RawSet(s, table);
        }
    }

    /// <summary>Runs the type's decode hook on the value at <paramref name="value"/>; a non-nil result replaces it.</summary>
    private void RunHook(PbType type, int value)
    {
        lua.PushString(type.Name);
        if (QuickLuaCalls.RawGet(s, tables.Hooks) != LuaType.Function)
        {
            LuaStack.Pop(s, 1);
            return;
        }
        // The hook is called with the value and the type name. It gets a copy because PCall pops
        // its arguments and the original must survive a nil result.
        LuaStack.PushCopy(s, value);
        lua.PushString(type.Name);
        var status = lua.PCall(2, 1, 0);
        // The hook may have restarted the collector; the calls after it need it stopped.
        lua.GarbageCollector(LuaGC.Stop, 0);
        if (status != LuaStatus.OK) throw new LuaScriptException($"pb.decode: hook of {type.Name}: {lua.ToString(-1, false)}", "");
        // Replace pops the result into the original slot, so on both branches the height is as
        // before and callers go on using the same slot.
        if (LuaStack.Type(s, -1) == LuaType.Nil) LuaStack.Pop(s, 1);
        else lua.Replace(value);
    }

    /// <summary>
    /// Leaves the field's list or map table on top and returns its slot; the caller pops it. A new
    /// table is stored in the parent at once, so elements added later need no further store, and an
    /// empty packed run still yields an empty list. No metatable is set when the slot given is 0 or
    /// holds no table.
    /// </summary>
    private int SubTable(PbField field, int table, int metatable)
    {
        QuickLuaCalls.PushBytes(s, field.NameBytes);
        if (QuickLuaCalls.RawGet(s, table) != LuaType.Table)
        {
            LuaStack.Pop(s, 1);
            QuickLuaCalls.CreateTable(s, 0, 0);
            if (metatable != 0 && LuaStack.Type(s, metatable) == LuaType.Table)
            {
                LuaStack.PushCopy(s, metatable);
                QuickLuaCalls.SetMetaTable(s, -2);
            }
            QuickLuaCalls.PushBytes(s, field.NameBytes);
            LuaStack.PushCopy(s, -2);
            QuickLuaCalls.RawSet(s, table);
        }
        return LuaStack.GetTop(s);
    }

    /// <summary>
    /// Odd codes are negative and even ones are not: 0, 1, 2, 3 give 0, -1, 1, -2. For 3 the halves
    /// are 1 and -1, and 1 ^ -1 is -2. Shifting the unsigned value brings in a zero at the top, not
    /// a copy of the highest bit.
    /// </summary>
    private static long Unzigzag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static void CheckWire(PbType type, PbField field, WireType wire)
    {
        if (wire != field.WireType) throw WrongWire(type, field, wire);
    }

    private static InvalidDataException WrongWire(PbType type, PbField field, WireType wire) =>
        new($"pb.decode: field {type.Name[1..]}.{field.Name} arrived with wire type {wire}");
}
