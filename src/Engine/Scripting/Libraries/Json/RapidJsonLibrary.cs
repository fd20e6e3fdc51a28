using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Engine.Scripting;

/// <summary>
/// "rapidjson": <c>decode</c>, <c>encode</c>, <c>null</c>, <c>object</c>, <c>array</c>, <c>Document</c> with JSON
/// Pointer, <c>SchemaDocument</c> and <c>SchemaValidator</c>, and <c>load</c> of files through
/// <paramref name="readFile"/> (virtual paths; none when it is null). Writing files is refused.
/// </summary>
internal sealed class RapidJsonLibrary : LuaLibrary
{
    // An instance field: the environment keeps its libraries, and so this delegate, alive while Lua may call it.
    private readonly CFunction read;

    public RapidJsonLibrary(Func<string, byte[]?>? readFile) => read = luaState => Callbacks.Run(luaState, (lua, _, _) =>
    {
        if (readFile is null) throw new LuaScriptException("rapidjson.load: this runtime gives scripts no file system", "");
        var bytes = readFile(lua.ToString(1, false));
        if (bytes is null) lua.PushNil();
        else LuaBytes.Push(lua, bytes);
        return 1;
    });

    private static readonly CFunction Decode = luaState => Callbacks.Run(luaState, static (lua, _, _) => JsonDecoder.Decode(lua));

    private static readonly CFunction Encode = luaState => Callbacks.Run(luaState, static (lua, _, _) =>
    {
        var options = lua.Type(2);
        if (options is not (LuaType.None or LuaType.Nil or LuaType.Table))
            throw new LuaScriptException($"bad argument #2 to 'encode' (table expected, got {lua.TypeName(options)})", "");
        JsonEncoder.Push(lua, 1, options == LuaType.Table ? 2 : 0, lua.Type(3) == LuaType.Table ? 3 : 0);
        return 1;
    });

    /// <summary>A new userdata with the metatable at 1, for the handles of documents, schemas and validators.</summary>
    private static readonly CFunction Handle = luaState => Callbacks.Run(luaState, static (lua, _, _) =>
    {
        lua.NewUserData(0);
        lua.PushCopy(1);
        lua.SetMetaTable(-2);
        return 1;
    });

    private static readonly CFunction Schema = luaState => Callbacks.Run(luaState, static (lua, env, _) =>
    {
        env.PushObject(lua, JsonSchemaCheck.Parse(lua.IsNoneOrNil(1) ? "{}" : lua.ToString(1, false)));
        return 1;
    });

    private static readonly CFunction Validate = luaState => Callbacks.Run(luaState, static (lua, env, _) =>
    {
        if (!env.Objects.TryGet(lua, 1, out var held) || held is not JsonSchemaCheck schema) throw new ArgumentException("rapidjson: not a schema");
        var failure = schema.Validate(lua.ToString(2, false));
        lua.PushBoolean(failure is null);
        if (failure is null) return 1;
        lua.PushString(failure.ToString());
        return 2;
    });

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        environment.PushModule(lua, "rapidjson", new Dictionary<string, CFunction>
        {
            ["decode"] = Decode,
            ["encode"] = Encode,
            ["handle"] = Handle,
            ["schema"] = Schema,
            ["validate"] = Validate,
            ["read"] = read,
        }, l => l.PushLightUserData(IntPtr.Zero));
}
