/*
 * Turns a Lua table into message bytes, guided by the descriptor and not by the table, so keys the
 * message does not define are ignored. WriteMessage fetches each field by name and passes its
 * stack index to WriteMap, WriteRepeated or WriteField, which end in WriteValue. Anything that
 * needs a length in front (packed lists, map entries, nested messages) is first written through
 * Bytes into a buffer of its own. Values are type-checked on the way, and a mismatch raises an
 * exception that names the field.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Engine.Scripting;

/// <summary>A Lua table to protocol-buffer bytes, field by field as the message descriptor names them.</summary>
static class ProtobufEncoder
{
    const int MaxDepth = 100;

    /// <summary>
    /// A relative index such as -1 would point elsewhere once fields are pushed, so it is made
    /// absolute first.
    /// </summary>
    public static byte[] Encode(Lua lua, MessageDescriptor message, int table) => Bytes(output => WriteMessage(lua, output, message, lua.AbsIndex(table), 0));

    static byte[] Bytes(Action<CodedOutputStream> write)
    {
        using var buffer = new MemoryStream();
        // Disposing the coded stream flushes it into the memory stream, which has to happen before
        // ToArray; leaveOpen keeps the memory stream usable afterwards.
        using (var output = new CodedOutputStream(buffer, leaveOpen: true)) write(output);
        return buffer.ToArray();
    }

    static void WriteMessage(Lua lua, CodedOutputStream output, MessageDescriptor message, int table, int depth)
    {
        // A table that contains itself would recurse without end, so the depth limit also stops
        // cycles.
        if (depth >= MaxDepth || !lua.CheckStack(6)) throw new ArgumentException($"pb.encode: messages nest deeper than {MaxDepth}");
        foreach (var field in message.Fields.InFieldNumberOrder())
        {
            lua.PushString(field.Name);
            lua.RawGet(table);
            var value = lua.GetTop();
            // Nil means absent and writes nothing, while false, 0 and an empty string are written,
            // even where they equal the default.
            if (lua.Type(value) != LuaType.Nil)
            {
                if (field.IsMap) WriteMap(lua, output, field, value, depth);
                else if (field.IsRepeated) WriteRepeated(lua, output, field, value, depth);
                else WriteField(lua, output, field, value, depth);
            }
            lua.Pop(1);
        }
    }

    static void WriteRepeated(Lua lua, CodedOutputStream output, FieldDescriptor field, int list, int depth)
    {
        Expect(lua, list, LuaType.Table, field);
        // The raw length ignores metamethods; a nil inside the counted range fails the type check
        // of its element.
        var count = lua.RawLen(list);
        if (field.IsPacked && ProtobufWire.IsPackable(field.FieldType))
        {
            // Packed elements carry no tags, so they go through WriteValue; the single tag and the
            // total length come from the outer stream.
            var packed = Bytes(inner =>
            {
                for (var i = 1L; i <= count; i++)
                {
                    lua.RawGetInteger(list, i);
                    WriteValue(lua, inner, field, lua.GetTop(), depth);
                    lua.Pop(1);
                }
            });
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(packed));
            return;
        }
        // Unpacked elements repeat the field's tag before each value.
        for (var i = 1L; i <= count; i++)
        {
            lua.RawGetInteger(list, i);
            WriteField(lua, output, field, lua.GetTop(), depth);
            lua.Pop(1);
        }
    }

    static void WriteMap(Lua lua, CodedOutputStream output, FieldDescriptor field, int map, int depth)
    {
        Expect(lua, map, LuaType.Table, field);
        var key = field.MessageType.FindFieldByNumber(1);
        var value = field.MessageType.FindFieldByNumber(2);
        // Next takes the previous key from the top of the stack, and nil asks for the first pair.
        lua.PushNil();
        while (lua.Next(map))
        {
            var entry = Bytes(inner =>
            {
                // Bytes runs the callback at once, while the key is still just below the value on
                // the stack. Both are written even if they hold defaults.
                WriteField(lua, inner, key, lua.GetTop() - 1, depth);
                WriteField(lua, inner, value, lua.GetTop(), depth);
            });
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(entry));
            // Drops the value and leaves the key, which the following Next call needs.
            lua.Pop(1);
        }
    }

    static void WriteField(Lua lua, CodedOutputStream output, FieldDescriptor field, int value, int depth)
    {
        output.WriteTag(field.FieldNumber, ProtobufWire.WireTypeOf(field.FieldType));
        WriteValue(lua, output, field, value, depth);
    }

    static void WriteValue(Lua lua, CodedOutputStream output, FieldDescriptor field, int value, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double: output.WriteDouble(Number(lua, value, field)); break;
            case FieldType.Float: output.WriteFloat((float)Number(lua, value, field)); break;
            case FieldType.Int64: output.WriteInt64(Integer(lua, value, field)); break;
            // Keeps the bits, mirroring the decoder: -1 in Lua is written as ulong.MaxValue.
            case FieldType.UInt64: output.WriteUInt64(unchecked((ulong)Integer(lua, value, field))); break;
            // A number outside the field's range raises OverflowException instead of being cut:
            // 3000000000 does not fit an int.
            case FieldType.Int32: output.WriteInt32(checked((int)Integer(lua, value, field))); break;
            case FieldType.Fixed64: output.WriteFixed64(unchecked((ulong)Integer(lua, value, field))); break;
            case FieldType.Fixed32: output.WriteFixed32(checked((uint)Integer(lua, value, field))); break;
            case FieldType.Bool: Expect(lua, value, LuaType.Boolean, field); output.WriteBool(lua.ToBoolean(value)); break;
            case FieldType.String or FieldType.Bytes:
                // The check also keeps ToBuffer from converting a number to a string in place,
                // which would upset Next when the value is a map key.
                Expect(lua, value, LuaType.String, field);
                output.WriteBytes(ByteString.CopyFrom(lua.ToBuffer(value, false)));
                break;
            case FieldType.UInt32: output.WriteUInt32(checked((uint)Integer(lua, value, field))); break;
            case FieldType.SFixed32: output.WriteSFixed32(checked((int)Integer(lua, value, field))); break;
            case FieldType.SFixed64: output.WriteSFixed64(Integer(lua, value, field)); break;
            case FieldType.SInt32: output.WriteSInt32(checked((int)Integer(lua, value, field))); break;
            case FieldType.SInt64: output.WriteSInt64(Integer(lua, value, field)); break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(lua, value, field)); break;
            case FieldType.Message:
                Expect(lua, value, LuaType.Table, field);
                output.WriteBytes(ByteString.CopyFrom(Bytes(inner => WriteMessage(lua, inner, field.MessageType, value, depth + 1))));
                break;
            default: throw new NotSupportedException($"pb.encode: field {field.FullName} is a {field.FieldType}, which is not supported");
        }
    }

    static int EnumNumber(Lua lua, int value, FieldDescriptor field)
    {
        // A number is taken as it is, even if the enum does not define it, so unknown values that
        // were decoded as numbers can be encoded again.
        if (lua.Type(value) != LuaType.String) return checked((int)Integer(lua, value, field));
        var name = lua.ToString(value, false);
        return field.EnumType.FindValueByName(name)?.Number
            ?? throw new ArgumentException($"pb.encode: '{name}' is not a value of {field.EnumType.FullName}");
    }

    static long Integer(Lua lua, int value, FieldDescriptor field)
    {
        if (lua.IsInteger(value)) return lua.ToInteger(value);
        // Accepts a float with a whole value, so 3.0 gives 3 and 3.5 is refused. The bound lies
        // just under 2^63 (about 9.22e18), so the cast cannot overflow; NaN and infinities fail
        // the tests.
        if (lua.Type(value) == LuaType.Number && lua.ToNumber(value) is var d && Math.Floor(d) == d && Math.Abs(d) < 9.2e18) return (long)d;
        throw new ArgumentException($"pb.encode: field {field.FullName} expects an integer, got {lua.TypeName(lua.Type(value))}");
    }

    static double Number(Lua lua, int value, FieldDescriptor field)
    {
        Expect(lua, value, LuaType.Number, field);
        return lua.ToNumber(value);
    }

    /// <summary>
    /// Compares the exact Lua type, so the string "5" is not accepted for a number.
    /// </summary>
    static void Expect(Lua lua, int value, LuaType type, FieldDescriptor field)
    {
        if (lua.Type(value) != type)
            throw new ArgumentException($"pb.encode: field {field.FullName} expects a {lua.TypeName(type)}, got {lua.TypeName(lua.Type(value))}");
    }
}
