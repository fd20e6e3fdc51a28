/*
 * Applies the player's identity to the engine and checks that the folders come from the
 * environment variables, and the archive path and version from the player's own directory and
 * assembly.
 */
using System.Reflection;
using Engine;
using Engine.Fixtures;

namespace Zelvo.Player.Tests;

public sealed class PlayerIdentityTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose()
    {
        // Environment variables belong to the whole process, so they are cleared here to keep
        // later tests from using this test's temporary folders.
        Environment.SetEnvironmentVariable("ZELVO_DATA_DIR", null);
        Environment.SetEnvironmentVariable("ZELVO_CACHE_DIR", null);
        EngineState.ResetApplication();
        temp.Dispose();
    }

    [Fact]
    public void ThePlayerGivesTheEngineItsVariablesArchiveNameAndVersion()
    {
        // Both variables are set before UseIdentity, so the paths are already there when the
        // engine takes on the identity.
        Environment.SetEnvironmentVariable("ZELVO_DATA_DIR", temp.Combine("data"));
        Environment.SetEnvironmentVariable("ZELVO_CACHE_DIR", temp.Combine("cache"));

        Application.UseIdentity(PlayerIdentity.Application);

        Assert.Equal(temp.Combine("data"), Application.PersistentDataPath);
        Assert.Equal(temp.Combine("cache"), Application.TemporaryCachePath);
        Assert.Equal(AppContext.BaseDirectory.TrimEnd('/') + "/base.apk", Application.PackedDataPath);
        Assert.Equal(typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion, Application.Version);
        Assert.Equal("zelvo", Application.Identity.FolderName);
    }
}
