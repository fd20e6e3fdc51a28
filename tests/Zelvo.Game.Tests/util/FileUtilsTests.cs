/*
 * Tests the directory helpers of FileUtils on real files below a temporary folder that is unique
 * to each test. Make lays out the files, WalkTree or GetFileList visits them, and Recorder notes
 * the visits in order while steering the walk through the commands it returns. The inherited
 * console capture lets the CreateDirectory tests check what was logged.
 */
using ShaderVariantCollector;
using static ShaderVariantCollector.FileUtils;

namespace Zelvo.Game.Tests.util;

public sealed class FileUtilsTests : ConsoleCapture, IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zelvo-fileutils-" + Guid.NewGuid().ToString("N"));

    public FileUtilsTests() => Directory.CreateDirectory(root);

    /// <summary>
    /// Interface calls land here, not on the inherited public Dispose. The folder goes first, then
    /// the call to Dispose() picks the inherited method, which detaches the console sink, so there
    /// is no recursion.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(root, recursive: true);
        Dispose();
    }

    /// <summary>
    /// Writes each file with its own relative path as content and returns the root with forward
    /// slashes and a closing slash, the form in which the walker reports names.
    /// </summary>
    private string Make(params string[] files)
    {
        foreach (string file in files)
        {
            string path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file);
        }
        return root.Replace('\\', '/') + "/";
    }

    private sealed class Recorder(Func<string, TreeWalkerCmd>? onFile = null, Func<string, TreeWalkerCmd>? onDirectory = null) : BaseTreeWalker
    {
        public List<string> Seen { get; } = [];

        public override TreeWalkerCmd DoFile(string name)
        {
            Seen.Add("file " + name);
            // Without a callback the invocation yields null, which becomes Continue, so a plain
            // Recorder walks the whole tree.
            return onFile?.Invoke(name) ?? TreeWalkerCmd.Continue;
        }

        public override TreeWalkerCmd DoDirectory(string name)
        {
            Seen.Add("dir " + name);
            return onDirectory?.Invoke(name) ?? TreeWalkerCmd.Continue;
        }
    }

    [Fact]
    public void WalkReportsFilesBeforeEnteringSubdirectoriesAndPassesOverHiddenOnes()
    {
        string top = Make("a.txt", "sub/b.txt", "sub/deeper/c.txt", ".hidden/d.txt");
        var walker = new Recorder();

        WalkTree(top, walker);

        Assert.Equal(
            ["file " + top + "a.txt", "dir " + top + "sub", "file " + top + "sub/b.txt", "dir " + top + "sub/deeper", "file " + top + "sub/deeper/c.txt"],
            walker.Seen);
    }

    [Fact]
    public void WalkStartsInAHiddenDirectoryAndSkipsWhatTheWalkerSkips()
    {
        Make(".start/a.txt", ".start/keep/b.txt", ".start/skip/c.txt");
        // This start has no closing slash, yet the expected names hold exactly one slash after it;
        // the hidden start folder itself is still entered.
        string start = root + "/.start";
        var walker = new Recorder(onDirectory: name => name.EndsWith("skip", StringComparison.Ordinal) ? TreeWalkerCmd.Skip : TreeWalkerCmd.Continue);

        WalkTree(start, walker);

        Assert.Contains("file " + start + "/a.txt", walker.Seen);
        Assert.Contains("file " + start + "/keep/b.txt", walker.Seen);
        Assert.DoesNotContain("file " + start + "/skip/c.txt", walker.Seen);
    }

    [Fact]
    public void ExitOnTheFirstFileEndsTheWalk()
    {
        string top = Make("a.txt", "b.txt", "sub/c.txt");
        var walker = new Recorder(onFile: _ => TreeWalkerCmd.Exit);

        WalkTree(top, walker);

        // Exit stops everything: neither b.txt nor the sub folder is recorded after the first
        // file.
        Assert.Single(walker.Seen);
    }

    [Fact]
    public void WalkDoesNotFollowDirectoryLinks()
    {
        string top = Make("sub/a.txt");
        // The link points back to the root, so following it would list a.txt again as
        // sub/loop/sub/a.txt and onwards.
        Directory.CreateSymbolicLink(Path.Combine(root, "sub", "loop"), root);

        List<string> files = GetFileList(top, null, recursive: true);

        Assert.Equal([top + "sub/a.txt"], files);
    }

    [Fact]
    public void FileListAppliesTheFilterAndTheRecursionFlag()
    {
        string top = Make("a.lua", "b.txt", "sub/c.lua");

        // Sorting keeps the test independent of the order in which the file system lists entries.
        Assert.Equal([top + "a.lua", top + "sub/c.lua"], GetFileList(root, name => name.EndsWith(".lua", StringComparison.Ordinal), recursive: true).Order());
        Assert.Equal([top + "a.lua", top + "b.txt"], GetFileList(root, null, recursive: false).Order());
        Assert.Empty(GetFileList("", null, recursive: true));
        Assert.Empty(GetFileList(root + "/missing", null, recursive: true));
    }

    /// <summary>
    /// A last segment with a dot inside it and no closing slash counts as a file name and is not
    /// created: x/v1.2 makes only x. A segment that starts with its dot, such as .config, is
    /// created as a directory.
    /// </summary>
    [Theory]
    [InlineData("x/y/file.txt", "x/y", "x/y/file.txt")]
    [InlineData("x/y", "x/y", null)]
    [InlineData(@"x\y\.config", "x/y/.config", null)]
    [InlineData("x//y/", "x/y", null)]
    [InlineData("x/v1.2", "x", "x/v1.2")]
    public void CreateDirectoryMakesEveryPrefixAndLeavesOutAFileName(string relative, string created, string? absent)
    {
        Assert.True(CreateDirectory(root + "/" + relative));

        Assert.True(Directory.Exists(Path.Combine(root, created)));
        if (absent is not null)
        {
            Assert.False(Path.Exists(Path.Combine(root, absent)));
        }
    }

    [Theory]
    [InlineData("/")]
    [InlineData("file.txt")]
    public void CreateDirectoryWithoutADirectoryLogsAndFails(string path)
    {
        Assert.False(CreateDirectory(path));

        // The failure reaches the caller as false plus one console entry of exception severity,
        // not as a thrown exception.
        Assert.Single(Console.Texts(Engine.ConsoleSeverity.Exception));
    }
}
