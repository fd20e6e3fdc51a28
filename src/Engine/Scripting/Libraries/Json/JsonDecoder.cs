using System.Buffers;
using System.Text.Json;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// JSON text to Lua values: objects and arrays become tables carrying the object or array marker
/// metatables (arguments 2 and 3), null becomes the null marker. When argument 4 is a table, it gets each
/// decoded object as a key and the list of the object's member names, in text order, as the value.
/// Bad JSON gives nil, the fault's text and its byte offset.
/// </summary>
internal static class JsonDecoder
{
    public const int MaxDepth = 1000;

    public static int Decode(Lua lua)
    {
        if (lua.Type(1) != LuaType.String) throw new LuaScriptException($"bad argument #1 to 'decode' (string expected, got {lua.TypeName(lua.Type(1))})", "");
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
            PushValue(lua, ref reader, sizes, lua.Type(4) == LuaType.Table ? 4 : 0);
            reader.Read();
            return 1;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            lua.SetTop(top);
            var (fault, offset) = JsonSyntax.Fault(text, MaxDepth);
            lua.PushNil();
            lua.PushString(fault);
            lua.PushInteger(offset);
            return 3;
        }
        finally
        {
            if (collecting) lua.GarbageCollector(LuaGC.Restart, 0);
        }
    }

    private static void PushValue(Lua lua, ref Utf8JsonReader reader, JsonSizes sizes, int order)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var members = sizes.Next();
                StartTable(lua, 2, 0, members);
                if (order != 0)
                {
                    PushOrderedObject(lua, ref reader, sizes, order, members);
                    break;
                }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    PushText(lua, ref reader);
                    reader.Read();
                    PushValue(lua, ref reader, sizes, order);
                    lua.RawSet(-3);
                }
                break;
            case JsonTokenType.StartArray:
                StartTable(lua, 3, sizes.Next(), 0);
                for (var i = 1; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
                {
                    PushValue(lua, ref reader, sizes, order);
                    lua.RawSetInteger(-2, i);
                }
                break;
            case JsonTokenType.String: PushText(lua, ref reader); break;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var whole)) LuaStack.PushInteger(lua.Handle, whole);
                else if (reader.TryGetDouble(out var number) && double.IsFinite(number)) LuaStack.PushNumber(lua.Handle, number);
                else throw new JsonException("the number is too large for a double");
                break;
            case JsonTokenType.True: LuaStack.PushBoolean(lua.Handle, true); break;
            case JsonTokenType.False: LuaStack.PushBoolean(lua.Handle, false); break;
            case JsonTokenType.Null: LuaStack.PushLightUserData(lua.Handle, IntPtr.Zero); break;
            default: throw new JsonException($"unexpected {reader.TokenType}");
        }
    }

    /// <summary>Fills the object on top and records its member names, once each, in the order table.</summary>
    private static void PushOrderedObject(Lua lua, ref Utf8JsonReader reader, JsonSizes sizes, int order, int members)
    {
        var table = lua.GetTop();
        lua.CreateTable(members, 0);
        var names = lua.GetTop();
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            PushText(lua, ref reader);
            lua.PushCopy(-1);
            if (lua.RawGet(table) == LuaType.Nil)
            {
                lua.PushCopy(-2);
                lua.RawSetInteger(names, ++count);
            }
            lua.Pop(1);
            reader.Read();
            PushValue(lua, ref reader, sizes, order);
            lua.RawSet(table);
        }
        lua.PushCopy(table);
        lua.PushCopy(names);
        lua.RawSet(order);
        lua.Pop(1);
    }

    private static void StartTable(Lua lua, int metatableIndex, int elements, int members)
    {
        if (!lua.CheckStack(6)) throw new JsonException("the JSON nests too deeply");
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
