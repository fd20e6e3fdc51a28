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
        // Everything made while decoding stays reachable from the stack, so a collection could only walk it in vain;
        // the per-value calls of QuickLuaCalls also rely on the collector being stopped.
        var collecting = lua.GarbageCollector(LuaGC.IsRunning, 0) != 0;
        if (collecting) lua.GarbageCollector(LuaGC.Stop, 0);
        try
        {
            var options = new JsonReaderOptions { MaxDepth = MaxDepth };
            var reader = new Utf8JsonReader(text, options);
            if (!reader.Read()) throw new JsonException("the text holds no JSON value");
            PushValue(lua, ref reader, new JsonShapes(), lua.Type(4) == LuaType.Table ? 4 : 0);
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

    private static void PushValue(Lua lua, ref Utf8JsonReader reader, JsonShapes shapes, int order)
    {
        var state = lua.Handle;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var depth = reader.CurrentDepth;
                StartTable(state, 2, 0, shapes.Members(depth));
                if (order != 0)
                {
                    PushOrderedObject(lua, ref reader, shapes, order);
                    break;
                }
                var members = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    PushText(state, ref reader);
                    reader.Read();
                    PushValue(lua, ref reader, shapes, order);
                    QuickLuaCalls.RawSet(state, -3);
                    members++;
                }
                shapes.Members(depth, members);
                break;
            case JsonTokenType.StartArray:
                var level = reader.CurrentDepth;
                StartTable(state, 3, shapes.Elements(level), 0);
                var elements = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    PushValue(lua, ref reader, shapes, order);
                    QuickLuaCalls.RawSetInteger(state, -2, ++elements);
                }
                shapes.Elements(level, elements);
                break;
            case JsonTokenType.String: PushText(state, ref reader); break;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var whole)) LuaStack.PushInteger(state, whole);
                else if (reader.TryGetDouble(out var number) && double.IsFinite(number)) LuaStack.PushNumber(state, number);
                else throw new JsonException("the number is too large for a double");
                break;
            case JsonTokenType.True: LuaStack.PushBoolean(state, true); break;
            case JsonTokenType.False: LuaStack.PushBoolean(state, false); break;
            case JsonTokenType.Null: LuaStack.PushLightUserData(state, IntPtr.Zero); break;
            default: throw new JsonException($"unexpected {reader.TokenType}");
        }
    }

    /// <summary>Fills the object on top and records its member names, once each, in the order table.</summary>
    private static void PushOrderedObject(Lua lua, ref Utf8JsonReader reader, JsonShapes shapes, int order)
    {
        var table = lua.GetTop();
        lua.NewTable();
        var names = lua.GetTop();
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            PushText(lua.Handle, ref reader);
            lua.PushCopy(-1);
            if (lua.RawGet(table) == LuaType.Nil)
            {
                lua.PushCopy(-2);
                lua.RawSetInteger(names, ++count);
            }
            lua.Pop(1);
            reader.Read();
            PushValue(lua, ref reader, shapes, order);
            lua.RawSet(table);
        }
        lua.PushCopy(table);
        lua.PushCopy(names);
        lua.RawSet(order);
        lua.Pop(1);
    }

    private static void StartTable(IntPtr state, int metatableIndex, int elements, int members)
    {
        if (QuickLuaCalls.CheckStack(state, 6) == 0) throw new JsonException("the JSON nests too deeply");
        QuickLuaCalls.CreateTable(state, elements, members);
        LuaStack.PushCopy(state, metatableIndex);
        QuickLuaCalls.SetMetaTable(state, -2);
    }

    private static void PushText(IntPtr state, ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            QuickLuaCalls.PushBytes(state, reader.ValueSpan);
            return;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(reader.ValueSpan.Length);
        try
        {
            QuickLuaCalls.PushBytes(state, buffer.AsSpan(0, reader.CopyString(buffer)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
