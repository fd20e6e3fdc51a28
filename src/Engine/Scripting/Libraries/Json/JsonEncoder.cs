using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Lua values to JSON text. A table is an array when it carries the array marker, or has no marker and
/// holds exactly the keys 1..n (n ≥ 1); otherwise it is an object whose keys are strings or numbers.
/// </summary>
static class JsonEncoder
{
    const int MaxDepth = 128;

    public static byte[] Encode(Lua lua, int value, int options)
    {
        var pretty = Flag(lua, options, "pretty");
        var sortKeys = Flag(lua, options, "sort_keys");
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = pretty,
            IndentSize = 4,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            Write(lua, writer, lua.AbsIndex(value), sortKeys, 0);
        }
        return buffer.WrittenSpan.ToArray();
    }

    static bool Flag(Lua lua, int options, string name)
    {
        if (lua.Type(options) != LuaType.Table) return false;
        lua.PushString(name);
        lua.RawGet(options);
        var set = lua.ToBoolean(-1);
        lua.Pop(1);
        return set;
    }

    static void Write(Lua lua, Utf8JsonWriter writer, int index, bool sortKeys, int depth)
    {
        switch (lua.Type(index))
        {
            case LuaType.Nil: writer.WriteNullValue(); break;
            case LuaType.LightUserData when lua.ToUserData(index) == IntPtr.Zero: writer.WriteNullValue(); break;
            case LuaType.Boolean: writer.WriteBooleanValue(lua.ToBoolean(index)); break;
            case LuaType.Number when lua.IsInteger(index): writer.WriteNumberValue(lua.ToInteger(index)); break;
            case LuaType.Number:
                var number = lua.ToNumber(index);
                if (!double.IsFinite(number)) throw new ArgumentException("rapidjson.encode: NaN and infinity have no JSON form");
                writer.WriteNumberValue(number);
                break;
            case LuaType.String: writer.WriteStringValue(lua.ToBuffer(index, false)); break;
            case LuaType.Table:
                if (depth >= MaxDepth || !lua.CheckStack(6)) throw new ArgumentException($"rapidjson.encode: tables nest deeper than {MaxDepth} (a cycle?)");
                if (IsArray(lua, index)) WriteArray(lua, writer, index, sortKeys, depth);
                else WriteObject(lua, writer, index, sortKeys, depth);
                break;
            case var other: throw new ArgumentException($"rapidjson.encode: a {lua.TypeName(other)} value has no JSON form");
        }
    }

    static void WriteArray(Lua lua, Utf8JsonWriter writer, int index, bool sortKeys, int depth)
    {
        writer.WriteStartArray();
        var length = lua.RawLen(index);
        for (var i = 1L; i <= length; i++)
        {
            lua.RawGetInteger(index, i);
            Write(lua, writer, lua.GetTop(), sortKeys, depth + 1);
            lua.Pop(1);
        }
        writer.WriteEndArray();
    }

    static void WriteObject(Lua lua, Utf8JsonWriter writer, int index, bool sortKeys, int depth)
    {
        var keys = new List<(string Name, object Key)>();
        lua.PushNil();
        while (lua.Next(index))
        {
            lua.Pop(1);
            keys.Add(lua.Type(-1) switch
            {
                LuaType.String => (lua.ToString(-1, false), lua.ToBuffer(-1, false)),
                LuaType.Number when lua.IsInteger(-1) => (lua.ToInteger(-1).ToString(CultureInfo.InvariantCulture), lua.ToInteger(-1)),
                LuaType.Number => (lua.ToNumber(-1).ToString("R", CultureInfo.InvariantCulture), lua.ToNumber(-1)),
                var other => throw new ArgumentException($"rapidjson.encode: a {lua.TypeName(other)} key has no JSON form"),
            });
        }
        if (sortKeys) keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        writer.WriteStartObject();
        foreach (var (name, key) in keys)
        {
            writer.WritePropertyName(name);
            switch (key)
            {
                case byte[] text: lua.PushBuffer(text); break;
                case long whole: lua.PushInteger(whole); break;
                default: lua.PushNumber((double)key); break;
            }
            lua.RawGet(index);
            Write(lua, writer, lua.GetTop(), sortKeys, depth + 1);
            lua.Pop(1);
        }
        writer.WriteEndObject();
    }

    static bool IsArray(Lua lua, int index)
    {
        if (lua.GetMetaTable(index))
        {
            lua.PushString("__jsontype");
            lua.RawGet(-2);
            var marker = lua.Type(-1) == LuaType.String ? lua.ToString(-1, false) : null;
            lua.Pop(2);
            if (marker is "array") return true;
            if (marker is "object") return false;
        }
        var length = lua.RawLen(index);
        if (length == 0) return false;
        var count = 0L;
        lua.PushNil();
        while (lua.Next(index))
        {
            lua.Pop(1);
            if (!lua.IsInteger(-1) || lua.ToInteger(-1) < 1 || lua.ToInteger(-1) > length)
            {
                lua.Pop(1);
                return false;
            }
            count++;
        }
        return count == length;
    }
}
