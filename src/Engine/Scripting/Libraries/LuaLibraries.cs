namespace Engine.Scripting;

/// <summary>The built-in modules that the framework registers under their names.</summary>
[ProcessWide("library definitions hold no state; each environment opens its own copy")]
public static class LuaLibraries
{
    /// <summary>"rapidjson": JSON encode and decode, documents, pointers and schemas; <c>load</c> has no files.</summary>
    public static LuaLibrary RapidJson { get; } = new RapidJsonLibrary(null);

    /// <summary>"rapidjson" whose <c>load</c> reads virtual paths through <paramref name="readFile"/> (null when there is no such file).</summary>
    public static LuaLibrary RapidJsonOver(Func<string, byte[]?> readFile) => new RapidJsonLibrary(readFile);

    /// <summary>"lpeg": the operating system's LPeg library, loaded into this Lua runtime.</summary>
    public static LuaLibrary Lpeg { get; } = new SystemModuleLibrary("lpeg", "liblua5.4-lpeg.so.2", "lua-lpeg");

    /// <summary>"pb": protocol-buffer messages by loaded descriptor sets, with states, options, hooks and defaults.</summary>
    public static LuaLibrary Protobuf { get; } = new ProtobufModule(ProtobufModule.Pb);

    /// <summary>"pb.slice": reading the protocol-buffer wire format.</summary>
    public static LuaLibrary ProtobufSlice { get; } = new ProtobufModule(ProtobufModule.Slice);

    /// <summary>"pb.buffer": writing the protocol-buffer wire format.</summary>
    public static LuaLibrary ProtobufBuffer { get; } = new ProtobufModule(ProtobufModule.Buffer);

    /// <summary>"pb.conv": the wire forms of 32-bit, zigzag and floating-point values.</summary>
    public static LuaLibrary ProtobufConv { get; } = new ProtobufModule(ProtobufModule.Conv);

    /// <summary>"pb.io": refused, since scripts have no host files or standard input.</summary>
    public static LuaLibrary ProtobufIo { get; } = new RefusedLibrary("pb.io is not offered: scripts have no host files or standard input");

    /// <summary>"ffi": platform facts only; this runtime runs no foreign code.</summary>
    public static LuaLibrary Ffi { get; } = new FfiLibrary();
}
