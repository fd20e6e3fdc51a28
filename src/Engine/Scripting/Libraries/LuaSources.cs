namespace Engine.Scripting;

/// <summary>The Lua sources of the built-in modules, kept as resources of this assembly.</summary>
static class LuaSources
{
    public static string Read(string name)
    {
        using var stream = typeof(LuaSources).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the Lua source {name} is not built into the engine");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
