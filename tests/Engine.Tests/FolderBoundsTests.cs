/*
 * Checks FolderBounds on pairs of paths, where "below" excludes the root itself. Paths are
 * resolved first, so "/data/a/../.." counts as "/" and lies outside, and "/database" fails
 * although it starts with the same characters as "/data".
 */
namespace Engine.Tests;

public class FolderBoundsTests
{
    [Theory]
    [InlineData("/data", "/data/a", true, true)]
    [InlineData("/data/", "/data/a/b", true, true)]
    [InlineData("/data", "/data", false, true)]
    [InlineData("/data", "/data/", false, true)]
    [InlineData("/data", "/data/a/../..", false, false)]
    [InlineData("/data", "/database", false, false)]
    [InlineData("/", "/data", true, true)]
    [InlineData("/", "/", false, true)]
    public void PathsAreMeasuredAfterTheyResolve(string root, string path, bool below, bool sameOrBelow)
    {
        Assert.Equal((below, sameOrBelow), (FolderBounds.IsBelow(root, path), FolderBounds.IsSameOrBelow(root, path)));
    }
}
