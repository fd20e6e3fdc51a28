/*
 * Checks how the data, cache and archive paths are chosen, in two ways. The first two tests call
 * ApplicationPaths.Resolve, which gets the options, a variable lookup, the home folder and the
 * program folder as arguments, so their expected paths are fixed text. The others go through the
 * static Application: identity first, then folder options, then the path properties, with real
 * folders made under the system temporary folder and deleted in a finally block. Application's
 * state outlives a test, so Dispose resets it.
 */
namespace Engine.Tests;

public sealed class ApplicationPathsTests : IDisposable
{
    /// <summary>
    /// xunit calls this after every test case; without it, folders settled by one case would make
    /// the next UseFolderOptions throw.
    /// </summary>
    public void Dispose() => Application.Reset();

    private static readonly ApplicationIdentity Acme = new()
    {
        FolderName = "acme",
        DataDirectoryVariable = "ACME_DATA",
        CacheDirectoryVariable = "ACME_CACHE",
        PackedArchiveName = "acme.pak",
        Version = "2.3.4",
    };

    /// <summary>
    /// Columns are data option, cache option, data variable, cache variable, then the two expected
    /// paths. In the fourth row an empty option and an empty variable both count as unset, so data
    /// falls to the home default while cache still takes its variable: the two folders are decided
    /// separately. The third row drops a closing slash, and the fifth resolves "/a/b/../c" to
    /// "/a/c".
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "/home/ann/.local/share/acme", "/home/ann/.cache/acme")]
    [InlineData(null, null, "/env/data", "/env/cache", "/env/data", "/env/cache")]
    [InlineData("/opt/data/", "/opt/cache", "/env/data", "/env/cache", "/opt/data", "/opt/cache")]
    [InlineData("", null, "", "/env/cache", "/home/ann/.local/share/acme", "/env/cache")]
    [InlineData("/a/b/../c", null, null, null, "/a/c", "/home/ann/.cache/acme")]
    public void OptionsWinOverTheIdentitysVariablesWhichWinOverTheHomeDefaults(
        string? dataOption, string? cacheOption, string? dataVariable, string? cacheVariable, string persistent, string cache)
    {
        // The PLAYER_ entries are decoys: a lookup under names other than those in Acme would
        // return a path that no row expects.
        var environment = new Dictionary<string, string?>
        {
            ["ACME_DATA"] = dataVariable,
            ["ACME_CACHE"] = cacheVariable,
            ["PLAYER_DATA_DIR"] = "/not/this/one",
            ["PLAYER_CACHE_DIR"] = "/not/this/one",
        };

        var paths = ApplicationPaths.Resolve(Acme, dataOption, cacheOption, name => environment.GetValueOrDefault(name), "/home/ann", "/opt/acme/");

        Assert.Equal(persistent, paths.PersistentData);
        Assert.Equal(cache, paths.TemporaryCache);
        Assert.Equal("/opt/acme/acme.pak", paths.PackedData);
        Assert.Equal(paths.PackedData, paths.Data);
    }

    [Fact]
    public void WithoutAnIdentityTheFoldersAndVersionAreNeutral()
    {
        var paths = ApplicationPaths.Resolve(ApplicationIdentity.Default, null, null, _ => null, "/home/ann", "/opt/app");

        Assert.Equal("/home/ann/.local/share/player", paths.PersistentData);
        Assert.Equal("/home/ann/.cache/player", paths.TemporaryCache);
        Assert.Equal("/opt/app/data.pak", paths.PackedData);
        // Version comes from the static Application, not from the paths resolved above, so this
        // holds only while no identity is in use.
        Assert.Equal("0.0.0", Application.Version);
    }

    [Fact]
    public void TheIdentityIsTakenBeforeTheFoldersAndGivesTheVersion()
    {
        string root = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            Application.UseIdentity(Acme);
            Application.UseFolderOptions(root + "/data", root + "/cache");

            Assert.Equal("2.3.4", Application.Version);
            Assert.EndsWith("/acme.pak", Application.PackedDataPath);
            // The refused call must also leave the earlier identity in place, which the next
            // assertion checks.
            Assert.Throws<InvalidOperationException>(() => Application.UseIdentity(ApplicationIdentity.Default));
            Assert.Same(Acme, Application.Identity);
        }
        finally
        {
            // The test never makes root itself, and Directory.Delete throws on a missing folder,
            // so this also needs Application to have made it.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void FoldersAreComputedOnceFromTheOptionsAndCreated()
    {
        string root = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            Application.UseFolderOptions(root + "/data", root + "/cache");

            Assert.Equal(root + "/data", Application.PersistentDataPath);
            Assert.Equal(root + "/cache", Application.TemporaryCachePath);
            Assert.True(Directory.Exists(root + "/data"));
            Assert.True(Directory.Exists(root + "/cache"));
            Assert.Throws<InvalidOperationException>(() => Application.UseFolderOptions(root + "/other", null));
            Assert.Equal(root + "/data", Application.PersistentDataPath);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFolderThatCannotBeMadeFailsEveryAskAndNeverCountsAsComputed(bool dataFolder)
    {
        var temp = Directory.CreateTempSubdirectory("engine-paths-").FullName;
        try
        {
            // A plain file stands where a parent folder is needed, so making "a-file/data" or
            // "a-file/cache" fails whatever the user's rights.
            var blocked = Path.Combine(temp, "a-file");
            File.WriteAllText(blocked, "in the folder's place");
            var usable = Path.Combine(temp, "usable");
            Application.UseFolderOptions(dataFolder ? blocked + "/data" : usable, dataFolder ? usable : blocked + "/cache");

            // Only one of the two folders is blocked, yet both asks must fail, and the second ask
            // shows that the first failure was not stored as a finished result.
            Assert.ThrowsAny<IOException>(() => Application.PersistentDataPath);
            Assert.ThrowsAny<IOException>(() => Application.TemporaryCachePath);
            Assert.Equal("in the folder's place", File.ReadAllText(blocked));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
