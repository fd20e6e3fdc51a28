using KeraLua;

namespace Engine.Scripting;

/// <summary>"rapidjson": <c>decode</c>, <c>encode</c> (options <c>pretty</c>, <c>sort_keys</c>), <c>null</c>, <c>object</c>, <c>array</c>, <c>isobject</c>, <c>isarray</c>.</summary>
sealed class RapidJsonLibrary : LuaLibrary
{
    static readonly KeraLua.LuaFunction Decode = state => Callbacks.Run(state, static (lua, _, _) => JsonDecoder.Decode(lua));

    static readonly KeraLua.LuaFunction Encode = state => Callbacks.Run(state, static (lua, _, _) =>
    {
        lua.PushBuffer(JsonEncoder.Encode(lua, 1, 2));
        return 1;
    });

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        environment.PushModule(lua, "rapidjson", new Dictionary<string, KeraLua.LuaFunction>
        {
            ["decode"] = Decode,
            ["encode"] = Encode,
        }, l => l.PushLightUserData(IntPtr.Zero));
}
