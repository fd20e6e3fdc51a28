/*
 * Offers protocol-buffer loading, encoding, decoding and enum lookup to Lua scripts. The callbacks
 * run through Callbacks.Run and share one DescriptorPool per environment, so a script has to load
 * a descriptor set before it can use the types in it. Open passes them to the embedded "pb" chunk,
 * which produces the module table.
 */
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// "pb": <c>load(descriptorSet)</c> → true or false and the reason; <c>encode(type, table)</c> → bytes;
/// <c>decode(type, bytes)</c> → table; <c>enum(type, nameOrNumber)</c> → the number or name, or nil.
/// </summary>
sealed class ProtobufLibrary : LuaLibrary
{
    /// <summary>
    /// The static field keeps the delegate alive; Lua holds a bare function pointer that the
    /// garbage collector cannot see.
    /// </summary>
    static readonly KeraLua.LuaFunction Load = L => Callbacks.Run(L, static (lua, env, _) =>
    {
        if (lua.Type(1) != LuaType.String) throw new ArgumentException("pb.load expects the bytes of a descriptor set");
        // Bad descriptor bytes are reported as false plus a reason, while an argument of the wrong
        // Lua type is refused before the try and raises.
        try
        {
            env.LibraryState<DescriptorPool>().Load(lua.ToBuffer(1, false));
            lua.PushBoolean(true);
            return 1;
        }
        catch (Exception e) when (e is Google.Protobuf.InvalidProtocolBufferException or ArgumentException)
        {
            lua.PushBoolean(false);
            lua.PushString($"pb.load: {e.Message}");
            return 2;
        }
    });

    static readonly KeraLua.LuaFunction Encode = L => Callbacks.Run(L, static (lua, env, _) =>
    {
        var message = env.LibraryState<DescriptorPool>().Message(TypeName(lua));
        if (lua.Type(2) != LuaType.Table) throw new ArgumentException("pb.encode expects a table");
        lua.PushBuffer(ProtobufEncoder.Encode(lua, message, 2));
        return 1;
    });

    static readonly KeraLua.LuaFunction Decode = L => Callbacks.Run(L, static (lua, env, _) =>
    {
        var message = env.LibraryState<DescriptorPool>().Message(TypeName(lua));
        if (lua.Type(2) != LuaType.String) throw new ArgumentException("pb.decode expects the message bytes as a string");
        ProtobufDecoder.Push(lua, message, lua.ToBuffer(2, false));
        return 1;
    });

    static readonly KeraLua.LuaFunction Enum = L => Callbacks.Run(L, static (lua, env, _) =>
    {
        var type = env.LibraryState<DescriptorPool>().Enum(TypeName(lua));
        // A name gives its number and a number its name. An unknown one gives nil, as does a float
        // such as 2.0, which IsInteger rejects.
        if (lua.Type(2) == LuaType.String)
        {
            if (type.FindValueByName(lua.ToString(2, false)) is { } named) lua.PushInteger(named.Number);
            else lua.PushNil();
        }
        else if (lua.IsInteger(2) && type.FindValueByNumber(checked((int)lua.ToInteger(2))) is { } numbered) lua.PushString(numbered.Name);
        else lua.PushNil();
        return 1;
    });

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        environment.PushModule(lua, "pb", new Dictionary<string, KeraLua.LuaFunction>
        {
            ["load"] = Load,
            ["encode"] = Encode,
            ["decode"] = Decode,
            ["enum"] = Enum,
        });

    /// <summary>
    /// Tests the type itself, because Lua would otherwise convert a number to a string.
    /// </summary>
    static string TypeName(Lua lua) =>
        lua.Type(1) == LuaType.String ? lua.ToString(1, false) : throw new ArgumentException("pb expects a type name first");
}
