namespace Engine.Scripting;

/// <summary>
/// The Lua sources of the bridge and the built-in libraries, embedded in this assembly as "lua/NAME.lua" (file names
/// are unique under Scripting): the standard library trim, the bridge's helpers, and one source per built-in library.
/// </summary>
internal static class LuaSources
{
    public const string ResourcePrefix = "lua/";
    public const string BridgeTrim = "bridge-trim";
    public const string BridgeHelpers = "bridge-helpers";

    /// <summary>The source's UTF-8 bytes.</summary>
    public static byte[] Read(string name)
    {
        using var stream = typeof(LuaSources).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".lua")
            ?? throw new InvalidOperationException("No embedded Lua source named " + name);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
