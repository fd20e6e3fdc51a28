/*
 * Checks that a screenshot path is judged before the player runs, and that judging it leaves the
 * disk as it was. Unusable paths go through Program.Main, whose exit code and error output are
 * read; usable ones go to ScreenshotTarget.Problem, which returns null for them.
 */
using Engine.Fixtures;

namespace Zelvo.Player.Tests;

public sealed class ScreenshotPathTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The rows cover a folder with and without an image extension, the same folder without the
    /// --frames option, a parent folder that does not exist, and a rooted path where no file can be
    /// created.
    /// </summary>
    [Theory]
    [InlineData("folder.png", "names a folder")]
    [InlineData("folder", "names a folder")]
    [InlineData("folder", "names a folder", false)]
    [InlineData("missing/shot.png", "does not exist")]
    [InlineData("/proc/zelvo-shot.png", "cannot be written")]
    public void AnUnusablePathIsAnErrorBeforeTheRun(string path, string expected, bool withFrames = true)
    {
        Directory.CreateDirectory(temp.Combine("folder.png"));
        Directory.CreateDirectory(temp.Combine("folder"));
        // Relative rows are placed in the temporary folder; a rooted one such as
        // /proc/zelvo-shot.png is passed on unchanged.
        var full = Path.IsPathRooted(path) ? path : temp.Combine(path);
        string[] args = withFrames ? ["--frames", "3", "--screenshot", full] : ["--screenshot", full];
        // Console.Error belongs to the whole process, so the old writer is kept and put back in
        // the finally block even when the assertion throws.
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(ScreenshotTarget.UnusableExitCode, Program.Main(args));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Contains(expected, captured.ToString());
        Assert.DoesNotContain("probe", captured.ToString());
        // The check must report a missing parent folder, not create it.
        Assert.False(Directory.Exists(temp.Combine("missing")));
    }

    [Fact]
    public void AWritableFolderAndAnExistingFilePass()
    {
        File.WriteAllText(temp.Combine("old.png"), "kept");

        Assert.Null(ScreenshotTarget.Problem(temp.Combine("new.png")));
        Assert.Null(ScreenshotTarget.Problem(temp.Combine("old.png")));
        Assert.Equal("kept", File.ReadAllText(temp.Combine("old.png")));
        // With old.png the only file left, this shows that neither new.png nor any trial file
        // stays behind.
        Assert.Equal(["old.png"], Directory.EnumerateFiles(temp.Path).Select(Path.GetFileName));
    }
}
