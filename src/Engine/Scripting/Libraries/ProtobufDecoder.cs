/*
 * Walks the tags of a message and builds a matching Lua table directly on the Lua stack. Push
 * starts PushMessage, which looks up each field by number and sends it to the map, repeated or
 * singular path; these share PushValue, which calls PushMessage again for nested messages. Nested
 * payloads get a stream of their own, so a zero tag marks the end of that message. Helpers address
 * tables by absolute stack index and must leave the stack balanced, apart from the value they are
 * meant to push.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Protocol-buffer bytes to a Lua table. Enums decode to their names (numbers when unknown), unknown
/// fields are skipped, and absent singular scalar fields outside a oneof get their type's default.
/// </summary>
static class ProtobufDecoder
{
    const int MaxDepth = 100;

    public static void Push(Lua lua, MessageDescriptor message, byte[] data) => PushMessage(lua, message, new CodedInputStream(data), 0);

    static void PushMessage(Lua lua, MessageDescriptor message, CodedInputStream input, int depth)
    {
        // The depth limit bounds the recursion on hostile or broken input, and CheckStack makes
        // room for the slots this level uses; both failures give the same message.
        if (depth >= MaxDepth || !lua.CheckStack(8)) throw new InvalidDataException($"pb.decode: messages nest deeper than {MaxDepth}");
        lua.NewTable();
        // An absolute index stays valid while keys, values and subtables are pushed above the
        // table.
        var table = lua.GetTop();
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = message.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            if (field is null)
            {
                input.SkipLastField();
                continue;
            }
            var wire = WireFormat.GetTagWireType(tag);
            // Maps must be tested before lists, because a map field also counts as repeated.
            if (field.IsMap) ReadMapEntry(lua, field, Nested(input), table, depth);
            else if (field.IsRepeated) ReadRepeated(lua, field, input, wire, table, depth);
            else
            {
                CheckWire(field, wire);
                lua.PushString(field.Name);
                PushValue(lua, field, input, depth);
                // RawSet overwrites, so a singular scalar that arrives twice keeps the later
                // value.
                lua.RawSet(table);
            }
        }
        // Defaults come last, when it is known which fields the input held.
        FillDefaults(lua, message, table);
    }

    static void ReadRepeated(Lua lua, FieldDescriptor field, CodedInputStream input, WireFormat.WireType wire, int table, int depth)
    {
        var list = SubTable(lua, table, field.Name);
        // Elements of one list may arrive in several pieces, so appending continues after what is
        // already there: with three elements stored, the next goes to index 4.
        var next = lua.RawLen(list) + 1;
        // Packed input is recognised by its wire type and not by the schema's packed option, so
        // both layouts decode. Strings, bytes and messages are also length-delimited but not
        // packable, and take the other branch.
        if (wire == WireFormat.WireType.LengthDelimited && ProtobufWire.IsPackable(field.FieldType))
        {
            var packed = Nested(input);
            while (!packed.IsAtEnd)
            {
                PushValue(lua, field, packed, depth);
                lua.RawSetInteger(list, next++);
            }
        }
        else
        {
            CheckWire(field, wire);
            PushValue(lua, field, input, depth);
            lua.RawSetInteger(list, next);
        }
        lua.Pop(1);
    }

    static void ReadMapEntry(Lua lua, FieldDescriptor field, CodedInputStream entry, int table, int depth)
    {
        var map = SubTable(lua, table, field.Name);
        var keyField = field.MessageType.FindFieldByNumber(1);
        var valueField = field.MessageType.FindFieldByNumber(2);
        // The key goes to stack slot map + 1 and the value to map + 2. Starting with defaults
        // covers an entry that leaves out either one.
        PushDefault(lua, keyField);
        if (valueField.FieldType == FieldType.Message) lua.NewTable();
        else PushDefault(lua, valueField);
        uint tag;
        while ((tag = entry.ReadTag()) != 0)
        {
            var number = WireFormat.GetTagFieldNumber(tag);
            if (number is not (1 or 2))
            {
                entry.SkipLastField();
                continue;
            }
            var target = number == 1 ? keyField : valueField;
            CheckWire(target, WireFormat.GetTagWireType(tag));
            PushValue(lua, target, entry, depth);
            // Field numbers 1 and 2 match the two slots above the map, so Replace pops the decoded
            // value into its place whatever order they arrive in.
            lua.Replace(map + number);
        }
        // Consumes key and value; a repeated key keeps the later entry.
        lua.RawSet(map);
        lua.Pop(1);
    }

    static void PushValue(Lua lua, FieldDescriptor field, CodedInputStream input, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: lua.PushNumber(input.ReadDouble()); break;
            case FieldType.Float: lua.PushNumber(input.ReadFloat()); break;
            case FieldType.Int64: lua.PushInteger(input.ReadInt64()); break;
            // Lua integers are signed 64-bit, so the bits are kept and large values show as
            // negative: ulong.MaxValue becomes -1.
            case FieldType.UInt64: lua.PushInteger(unchecked((long)input.ReadUInt64())); break;
            case FieldType.Int32: lua.PushInteger(input.ReadInt32()); break;
            case FieldType.Fixed64: lua.PushInteger(unchecked((long)input.ReadFixed64())); break;
            case FieldType.Fixed32: lua.PushInteger(input.ReadFixed32()); break;
            case FieldType.Bool: lua.PushBoolean(input.ReadBool()); break;
            // Strings are passed on as raw bytes without UTF-8 decoding, since a Lua string can
            // hold any bytes.
            case FieldType.String or FieldType.Bytes: lua.PushBuffer(input.ReadBytes().ToByteArray()); break;
            case FieldType.UInt32: lua.PushInteger(input.ReadUInt32()); break;
            case FieldType.SFixed32: lua.PushInteger(input.ReadSFixed32()); break;
            case FieldType.SFixed64: lua.PushInteger(input.ReadSFixed64()); break;
            case FieldType.SInt32: lua.PushInteger(input.ReadSInt32()); break;
            case FieldType.SInt64: lua.PushInteger(input.ReadSInt64()); break;
            case FieldType.Enum:
                var number = input.ReadEnum();
                if (field.EnumType.FindValueByNumber(number) is { } known) lua.PushString(known.Name);
                else lua.PushInteger(number);
                break;
            case FieldType.Message: PushMessage(lua, field.MessageType, Nested(input), depth + 1); break;
            default: throw new InvalidDataException($"pb.decode: field {field.FullName} is a {field.FieldType}, which is not supported");
        }
    }

    static void FillDefaults(Lua lua, MessageDescriptor message, int table)
    {
        foreach (var field in message.Fields.InDeclarationOrder())
        {
            // An absent list, map or message stays nil, and so does a oneof member, which lets a
            // script see which member was set.
            if (field.IsRepeated || field.FieldType == FieldType.Message || field.ContainingOneof is not null) continue;
            lua.PushString(field.Name);
            if (lua.RawGet(table) != LuaType.Nil)
            {
                lua.Pop(1);
                continue;
            }
            lua.Pop(1);
            lua.PushString(field.Name);
            PushDefault(lua, field);
            lua.RawSet(table);
        }
    }

    static void PushDefault(Lua lua, FieldDescriptor field)
    {
        switch (field.FieldType)
        {
            case FieldType.Double or FieldType.Float: lua.PushNumber(0); break;
            case FieldType.Bool: lua.PushBoolean(false); break;
            case FieldType.String or FieldType.Bytes: lua.PushString(""); break;
            // The first declared value serves as the default, by name like a decoded enum.
            case FieldType.Enum: lua.PushString(field.EnumType.Values[0].Name); break;
            case FieldType.Message: lua.PushNil(); break;
            default: lua.PushInteger(0); break;
        }
    }

    /// <summary>
    /// Fetches or creates the table stored under the name, leaves it on the stack and returns its
    /// absolute index; the caller pops it.
    /// </summary>
    static int SubTable(Lua lua, int table, string name)
    {
        lua.PushString(name);
        if (lua.RawGet(table) != LuaType.Table)
        {
            lua.Pop(1);
            lua.NewTable();
            lua.PushString(name);
            // RawSet consumes one reference, and the copy leaves the other on top for the caller.
            lua.PushCopy(-2);
            lua.RawSet(table);
        }
        return lua.GetTop();
    }

    static CodedInputStream Nested(CodedInputStream input) => new(input.ReadBytes().ToByteArray());

    static void CheckWire(FieldDescriptor field, WireFormat.WireType wire)
    {
        // Reading a value with the wrong wire type would misplace the stream for the fields that
        // follow, so a mismatch stops the decode.
        if (wire != ProtobufWire.WireTypeOf(field.FieldType))
            throw new InvalidDataException($"pb.decode: field {field.FullName} arrived with wire type {wire}");
    }
}
