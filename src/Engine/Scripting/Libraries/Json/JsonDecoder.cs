using System.Buffers;
using System.Text;
using System.Text.Json;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// JSON text to Lua values: objects and arrays become tables carrying the object or array marker
/// metatables (arguments 2 and 3), null becomes the null marker. Bad JSON gives nil and the reason.
/// </summary>
internal static class JsonDecoder
{
    private const int MaxDepth = 256;

    public static int Decode(Lua lua)
    {
        if (lua.Type(1) != LuaType.String) throw new ArgumentException($"rapidjson.decode expects a string, got {lua.TypeName(lua.Type(1))}");
        var text = LuaBytes.Of(lua, 1);
        var top = lua.GetTop();
        // Everything made while decoding stays reachable from the stack, so a collection could only walk it in vain.
        var collecting = lua.GarbageCollector(LuaGC.IsRunning, 0) != 0;
        if (collecting) lua.GarbageCollector(LuaGC.Stop, 0);
        try
        {
            var options = new JsonReaderOptions { MaxDepth = MaxDepth };
            var sizes = JsonSizes.Count(text, options);
            var reader = new Utf8JsonReader(text, options);
            if (!reader.Read()) throw new JsonException("the text holds no JSON value");
            PushValue(lua, ref reader, sizes);
            reader.Read();
            return 1;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            lua.SetTop(top);
            lua.PushNil();
            lua.PushString($"rapidjson.decode: {e.Message}");
            return 2;
        }
        finally
        {
            if (collecting) lua.GarbageCollector(LuaGC.Restart, 0);
        }
    }

    private static void PushValue(Lua lua, ref Utf8JsonReader reader, JsonSizes sizes)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                StartTable(lua, 2, 0, sizes.Next());
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    PushText(lua, ref reader);
                    reader.Read();
                    PushValue(lua, ref reader, sizes);
                    lua.RawSet(-3);
                }
                break;
            case JsonTokenType.StartArray:
                StartTable(lua, 3, sizes.Next(), 0);
                for (var i = 1; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
                {
                    PushValue(lua, ref reader, sizes);
                    lua.RawSetInteger(-2, i);
                }
                break;
            case JsonTokenType.String: PushText(lua, ref reader); break;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var whole)) LuaStack.PushInteger(lua.Handle, whole);
                else if (reader.TryGetDouble(out var number) && double.IsFinite(number)) LuaStack.PushNumber(lua.Handle, number);
                else throw new JsonException($"the number {Encoding.UTF8.GetString(reader.ValueSpan)} is too large for a double");
                break;
            case JsonTokenType.True: LuaStack.PushBoolean(lua.Handle, true); break;
            case JsonTokenType.False: LuaStack.PushBoolean(lua.Handle, false); break;
            case JsonTokenType.Null: LuaStack.PushLightUserData(lua.Handle, IntPtr.Zero); break;
            default: throw new JsonException($"unexpected {reader.TokenType}");
        }
    }

    private static void StartTable(Lua lua, int metatableIndex, int elements, int members)
    {
        if (!lua.CheckStack(4)) throw new JsonException("the JSON nests too deeply");
        lua.CreateTable(elements, members);
        LuaStack.PushCopy(lua.Handle, metatableIndex);
        lua.SetMetaTable(-2);
    }

    private static void PushText(Lua lua, ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            LuaBytes.Push(lua, reader.ValueSpan);
            return;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(reader.ValueSpan.Length);
        try
        {
            LuaBytes.Push(lua, buffer.AsSpan(0, reader.CopyString(buffer)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
