namespace Engine.Tests;

public sealed class ApplicationPathsTests : IDisposable
{
    public void Dispose() => Application.Reset();

    [Theory]
    [InlineData(null, null, null, null, "/home/ann/.local/share/zelvo", "/home/ann/.cache/zelvo")]
    [InlineData(null, null, "/env/data", "/env/cache", "/env/data", "/env/cache")]
    [InlineData("/opt/data/", "/opt/cache", "/env/data", "/env/cache", "/opt/data", "/opt/cache")]
    [InlineData("", null, "", "/env/cache", "/home/ann/.local/share/zelvo", "/env/cache")]
    [InlineData("/a/b/../c", null, null, null, "/a/c", "/home/ann/.cache/zelvo")]
    public void OptionsWinOverTheEnvironmentWhichWinsOverTheHomeDefaults(
        string? dataOption, string? cacheOption, string? dataVariable, string? cacheVariable, string persistent, string cache)
    {
        var environment = new Dictionary<string, string?>
        {
            ["ZELVO_DATA_DIR"] = dataVariable,
            ["ZELVO_CACHE_DIR"] = cacheVariable,
        };

        var paths = ApplicationPaths.Resolve(dataOption, cacheOption, name => environment.GetValueOrDefault(name), "/home/ann", "/opt/zelvo/");

        Assert.Equal(persistent, paths.PersistentData);
        Assert.Equal(cache, paths.TemporaryCache);
        Assert.Equal("/opt/zelvo/base.apk", paths.PackedData);
        Assert.Equal(paths.PackedData, paths.Data);
    }

    [Fact]
    public void FoldersAreComputedOnceFromTheOptionsAndCreated()
    {
        string root = Path.Combine(Path.GetTempPath(), "zelvo-app-" + Guid.NewGuid().ToString("N"));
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
}
