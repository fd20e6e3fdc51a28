using Engine;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Player.Tests;

/// <summary>
/// A player's folders for one test: a temporary persistent data and cache folder, and the packed content built
/// beside the player. A later start in the same folders sees what an earlier one stored. Disposing puts the
/// engine's and the framework's process-wide state back.
/// </summary>
public sealed class PlayerSandbox : IDisposable
{
    private readonly TempDirectory temp = new();

    public PlayerSandbox() => NewStart();

    public CapturingConsoleSink Console { get; private set; } = new();

    public string DataFolder => temp.Combine("data");

    /// <summary>The packed archive built beside the player.</summary>
    public static string BuiltArchive => Path.Combine(AppContext.BaseDirectory, PlayerIdentity.PackedArchiveName).Replace('\\', '/');

    /// <summary>A file in this sandbox's temporary folder.</summary>
    public string Combine(string name) => temp.Combine(name);

    /// <summary>
    /// Forgets everything a start left in the process, as a new run of the player would; <paramref name="packed"/>
    /// names another packed archive than the one built beside the player.
    /// </summary>
    public void NewStart(string? packed = null)
    {
        FrameworkState.Reset();
        Application.UseIdentity(PlayerIdentity.Application);
        packed ??= BuiltArchive;
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(temp.Combine("cache"));
        EngineState.UseFolders(DataFolder, temp.Combine("cache"), packed, packed);
        Console = new CapturingConsoleSink();
        EngineState.UseConsole(Console);
    }

    public IEnumerable<string> Lines => Console.Entries.Select(e => e.Exception?.ToString() ?? e.Text);

    public void Dispose()
    {
        FrameworkState.Reset();
        EngineState.ResetConsole();
        temp.Dispose();
    }
}
