using Engine.Content;
using Engine.Host;

namespace Engine.Fixtures;

/// <summary>
/// The engine's internal state seams for the tests of the layers above it, which see only the engine's public
/// surface: folders, console sinks, clock, resets and detached templates.
/// </summary>
public static class EngineState
{
    public const string TemplateExtension = TemplateFile.Extension;

    /// <summary>Uses the given folders instead of computing them; the data location defaults to the packed archive.</summary>
    /// <summary>The Lua environments of the process not yet disposed.</summary>
    public static IReadOnlyCollection<Engine.Scripting.LuaEnvironment> LiveLuaEnvironments => Engine.Scripting.LuaEnvironment.LiveEnvironments;

    public static void UseFolders(string persistent, string cache, string packed, string? data = null) =>
        Application.UsePaths(new ApplicationPaths(persistent, cache, packed, data ?? packed));

    public static void ResetApplication() => Application.Reset();

    public static void ResetPreferences() => Preferences.Reset();

    public static void ResetTime(IClock clock) => Time.Reset(clock);

    /// <summary>Draws the game's random numbers from the given source (a scripted or seeded one) until the next world reset.</summary>
    public static void UseRandom(Random source) => GameRandom.UseSource(source);

    /// <summary>Makes the given sinks the console's only ones.</summary>
    public static void UseConsole(params IConsoleSink[] sinks) => EngineConsole.SetSinks(sinks);

    public static void ResetConsole() => EngineConsole.Reset();

    /// <summary>Puts the window host's engine world back to its start.</summary>
    public static void ResetWorld(WindowHost host) => host.ResetWorld();

    /// <summary>The reset the engine world would call for a type marked as world state; throws when the mark names none.</summary>
    public static Action ResetOf(Type type, WorldStateAttribute mark) => WorldStateRegistry.EntryFor(type, mark).Reset;

    /// <summary>An object outside every scene, as templates are.</summary>
    public static GameObject Detached(string name) => GameObject.CreateDetached(name);

    /// <summary>Leaves only the built-in shaders registered.</summary>
    public static void ResetShaders() => Engine.Rendering.ShaderRegistry.Reset();
}
