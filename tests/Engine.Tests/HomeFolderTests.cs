/*
 * Points HOME at a folder that does not exist and checks that the default data and cache paths are
 * still built beneath it.
 */
namespace Engine.Tests;

[CollectionDefinition(nameof(HomeFolderTests), DisableParallelization = true)]
public sealed class HomeVariableCollection;

/// <summary>Changes the process's HOME, so it runs apart from every other test.</summary>
[Collection(nameof(HomeFolderTests))]
public sealed class HomeFolderTests : IDisposable
{
    /// <summary>
    /// Read before the test changes it. If HOME was unset this is null, and setting null in Dispose
    /// removes the variable again.
    /// </summary>
    private readonly string? home = Environment.GetEnvironmentVariable("HOME");
    private readonly string missingHome = Path.Combine(Path.GetTempPath(), "engine-home-" + Guid.NewGuid().ToString("N"), "ann");

    public void Dispose() => Environment.SetEnvironmentVariable("HOME", home);

    [Fact]
    public void AHomeThatDoesNotExistYetStillHoldsTheDefaultFolders()
    {
        Environment.SetEnvironmentVariable("HOME", missingHome);

        var paths = ApplicationPaths.ForThisProcess(ApplicationIdentity.Default, null, null);

        Assert.Equal(missingHome + "/.local/share/player", paths.PersistentData);
        Assert.Equal(missingHome + "/.cache/player", paths.TemporaryCache);
    }
}
