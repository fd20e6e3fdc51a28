using KeraLua;

namespace Engine.Scripting;

/// <summary>"rapidjson": <c>decode</c>, <c>encode</c> (options <c>pretty</c>, <c>sort_keys</c>), <c>null</c>, <c>object</c>, <c>array</c>, <c>isobject</c>, <c>isarray</c>.</summary>
sealed class RapidJsonLibrary : LuaLibrary
{
    const string Source = """
        local wrap, raw, null = ...
        local getmetatable, setmetatable, type = getmetatable, setmetatable, type
        local objectmt, arraymt = { __jsontype = "object" }, { __jsontype = "array" }
        local decode, encode = wrap(raw.decode), wrap(raw.encode)
        local json = { null = null }
        function json.decode(text) return decode(text, objectmt, arraymt) end
        function json.encode(value, options) return encode(value, options) end
        function json.object(t) return setmetatable(t or {}, objectmt) end
        function json.array(t) return setmetatable(t or {}, arraymt) end
        function json.isobject(t) return type(t) == "table" and getmetatable(t) == objectmt end
        function json.isarray(t) return type(t) == "table" and getmetatable(t) == arraymt end
        return json
        """;

    static readonly KeraLua.LuaFunction Decode = state => Callbacks.Run(state, static (lua, _, _) => JsonDecoder.Decode(lua));

    static readonly KeraLua.LuaFunction Encode = state => Callbacks.Run(state, static (lua, _, _) =>
    {
        lua.PushBuffer(JsonEncoder.Encode(lua, 1, 2));
        return 1;
    });

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        environment.PushModule(lua, Source, "rapidjson", new Dictionary<string, KeraLua.LuaFunction>
        {
            ["decode"] = Decode,
            ["encode"] = Encode,
        }, l => l.PushLightUserData(IntPtr.Zero));
}
