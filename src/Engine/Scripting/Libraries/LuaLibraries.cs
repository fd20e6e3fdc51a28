namespace Engine.Scripting;

/// <summary>The built-in modules that the framework registers under their names.</summary>
[ProcessWide("library definitions hold no state; each environment opens its own copy")]
public static class LuaLibraries
{
    /// <summary>"rapidjson": JSON encode and decode with null, object and array markers.</summary>
    public static LuaLibrary RapidJson { get; } = new RapidJsonLibrary();

    /// <summary>"lpeg": the operating system's LPeg library, loaded into this Lua runtime.</summary>
    public static LuaLibrary Lpeg { get; } = new LpegLibrary(LpegLibrary.SystemFileName);

    /// <summary>"pb": protocol-buffer messages by descriptor.</summary>
    public static LuaLibrary Protobuf { get; } = new ProtobufLibrary();

    /// <summary>"ffi": platform facts only; this runtime runs no foreign code.</summary>
    public static LuaLibrary Ffi { get; } = new FfiLibrary();
}
