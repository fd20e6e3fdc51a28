/*
 * Guards the Lua sources shipped as embedded resources: each one is parsed by a fresh interpreter
 * and never run, so a syntax error fails here rather than when a script is first loaded.
 */
using System.Reflection;
using KeraLua;

namespace Zelvo.Game.Tests.Assemblies;

/// <summary>Every Lua source embedded in the engine, the framework and the game components compiles.</summary>
public class EmbeddedLuaTests
{
    private static readonly string[] AssemblyNames = ["Engine", "Zelvo", "Zelvo.Game"];

    [Fact]
    public void Every_embedded_Lua_source_compiles()
    {
        var sources = AssemblyNames
            .Select(Assembly.Load)
            .SelectMany(assembly => assembly.GetManifestResourceNames()
                .Where(name => name.EndsWith(".lua", StringComparison.Ordinal))
                .Select(name => (Assembly: assembly, Name: name)))
            .ToList();
        // Without this check an empty source list would pass the loop below.
        Assert.Superset(
            new HashSet<string> { "lua/bridge-trim.lua", "lua/bridge-helpers.lua", "lua/rapidjson.lua", "lua/pb.lua", "lua/ffi.lua" },
            sources.Select(source => source.Name).ToHashSet());

        foreach (var (assembly, name) in sources)
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            using var lua = new Lua(openLibs: false);
            // The "=" prefix makes Lua print the resource name as it stands in messages, and mode
            // "t" refuses precompiled chunks.
            var status = lua.LoadBuffer(bytes, "=" + name, "t");
            Assert.True(status == LuaStatus.OK, name + ": " + lua.ToString(-1));
        }
    }
}
