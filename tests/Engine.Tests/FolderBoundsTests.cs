/*
 * Checks FolderBounds in two ways: by path text alone, and by following symbolic links on a real
 * temporary folder tree. The link tests build that tree in the constructor, run both measures on
 * the same pair of paths, and delete the tree in Dispose.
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

/// <summary>Bounds measured where symbolic links really lead.</summary>
public sealed class FolderBoundsLinkTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("engine-links-").FullName;

    public FolderBoundsLinkTests()
    {
        Directory.CreateDirectory(Combine("root/real"));
        Directory.CreateDirectory(Combine("outside"));
        Directory.CreateSymbolicLink(Combine("root/out"), Combine("outside"));
        // A relative target counts from the folder holding the link, so this leads from root to
        // its sibling outside.
        Directory.CreateSymbolicLink(Combine("root/relative-out"), "../outside");
        Directory.CreateSymbolicLink(Combine("root/in"), Combine("root/real"));
        Directory.CreateSymbolicLink(Combine("root-link"), Combine("root"));
        // Points at itself and so never resolves. The followed check must answer false for it
        // rather than throw or hang.
        File.CreateSymbolicLink(Combine("root/loop"), Combine("root/loop"));
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Theory]
    [InlineData("root", "root/out", true, false)]
    [InlineData("root", "root/out/not-yet/file.txt", true, false)]
    [InlineData("root", "root/relative-out/file.txt", true, false)]
    [InlineData("root", "root/in/file.txt", true, true)]
    [InlineData("root", "root-link/real/file.txt", false, true)]
    [InlineData("root-link", "root/real", false, true)]
    [InlineData("root", "root/loop/file.txt", true, false)]
    public void LinksAreFollowedToWhereTheyLead(string root, string path, bool lexically, bool followed)
    {
        Assert.Equal(lexically, FolderBounds.IsBelow(Combine(root), Combine(path)));
        Assert.Equal(followed, FolderBounds.IsBelowFollowingLinks(Combine(root), Combine(path)));
    }

    private string Combine(string relative) => Path.Combine(temp, relative);
}
