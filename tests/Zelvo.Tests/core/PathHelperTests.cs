/*
 * Checks how paths are joined and normalised on top of the folders the engine reports. PathHelper
 * keeps the folders from its first read in static state, so a test that needs folders calls
 * UseFolders before reading any path. Dispose resets the engine values and both helpers, or the
 * next test would see old folders.
 */
using Engine;
using Engine.Fixtures;

namespace Zelvo.Tests.core;

public sealed class PathHelperTests : IDisposable
{
    public void Dispose()
    {
        EngineState.ResetApplication();
        PathHelper.Reset();
        ProjectPathHelper.Reset();
    }

    private static void UseFolders(string persistent, string cache, string data = "/game/base.apk") =>
        EngineState.UseFolders(persistent, cache, "/game/base.apk", data);

    [Fact]
    public void Joins_relative_paths_with_a_slash_under_folders_read_once()
    {
        UseFolders("/data/zelvo", "/cache/zelvo");

        Assert.Equal("/data/zelvo/vkd/index", PathHelper.GetPersistentDataPath("vkd/index"));
        Assert.Equal("/cache/zelvo/webimage/ab", PathHelper.GetTemporaryCachePath("webimage/ab"));

        // The folders were already read above, so this change must not show in the properties.
        UseFolders("/elsewhere", "/elsewhere-cache");
        Assert.Equal("/data/zelvo", PathHelper.PersistentDataPath);
        Assert.Equal("/cache/zelvo", PathHelper.TemporaryCachePath);
    }

    [Theory]
    [InlineData(@"a\b\c.txt", "a/b/c.txt")]
    [InlineData("a/b", "a/b")]
    [InlineData(@"C:\x/y\", "C:/x/y/")]
    [InlineData("", "")]
    public void FormatSeperator_turns_backslashes_into_slashes(string path, string formatted) =>
        Assert.Equal(formatted, PathHelper.FormatSeperator(path));

    /// <summary>
    /// One final Assets folder is cut, no more: "/work/project/Assets/Assets" gives the root
    /// "/work/project/Assets". A data path without that ending is its own root.
    /// </summary>
    [Theory]
    [InlineData("/work/project/Assets", "/work/project")]
    [InlineData(@"D:\work\project\Assets", "D:/work/project")]
    [InlineData("/work/project/Assets/Assets", "/work/project/Assets")]
    [InlineData("/work/project", "/work/project")]
    public void Project_paths_hang_off_the_data_path_without_its_final_assets_folder(string dataPath, string root)
    {
        UseFolders("/data", "/cache", dataPath);

        Assert.Equal(root, ProjectPathHelper.Root);
        Assert.Equal(root + "/Assets/StreamingAssets", ProjectPathHelper.StreamingAssets);
        Assert.Equal(root + "/Assets/Resources", ProjectPathHelper.ResourcesPath);
        // Backslashes in the argument are turned into slashes too, not just those in the data
        // path.
        Assert.Equal(root + "/tools/x.json", ProjectPathHelper.Get(@"tools\x.json"));
    }
}
