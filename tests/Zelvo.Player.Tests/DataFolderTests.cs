/*
 * Checks that Program.Run refuses folders it cannot create or write, and that the message on
 * standard error names the folder's role and path. The constructor resets the engine's state,
 * makes both folders and redirects standard error; Dispose undoes this. Some tests pass a made-up
 * write probe to choose which folder is refused, while others use the real FolderWriteProbe on a
 * blocked or read-only path. Because standard error belongs to the whole process, these tests
 * depend on not running in parallel with others.
 */
using Engine;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Player.Tests;

/// <summary>A data or cache folder the player cannot use ends the start with code 9, naming the folder, before anything is written.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly StringWriter error = new();
    /// <summary>
    /// Captured before the constructor body redirects standard error, so Dispose can put the real
    /// writer back.
    /// </summary>
    private readonly TextWriter standardError = Console.Error;

    public DataFolderTests()
    {
        FrameworkState.Reset();
        EngineState.ResetApplication();
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Cache);
        Console.SetError(error);
    }

    private string Data => temp.Combine("data");

    private string Cache => temp.Combine("cache");

    public void Dispose()
    {
        Console.SetError(standardError);
        FrameworkState.Reset();
        EngineState.ResetApplication();
        EngineState.ResetConsole();
        // Write permission must return before the temporary folder is deleted, as entries in a
        // read-only folder cannot be removed. Unix file modes are not supported on Windows, hence
        // the check.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        temp.Dispose();
    }

    [Theory]
    [InlineData("persistent data")]
    [InlineData("temporary cache")]
    public void AFolderThatCannotBeWrittenEndsTheStartBeforeTheConsentIsStored(string role)
    {
        var refused = role == "persistent data" ? Data : Cache;

        // The probe answers with a reason to refuse a folder and null to accept it, so just one of
        // the two folders fails here.
        var code = Run(folder => folder == refused ? "permission to write there is denied" : null);

        Assert.Equal(Program.UnusableFoldersExitCode, code);
        Assert.Contains($"The {role} folder {refused} cannot be written: permission to write there is denied.", error.ToString());
        // Run passes --consent, so an empty data folder shows that the refusal came before the
        // consent was saved.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data));
    }

    [Theory]
    [InlineData("persistent data")]
    [InlineData("temporary cache")]
    public void AFileInAFoldersPlaceSaysWhichFolderItTakes(string role)
    {
        // A file stands where the folder should be, so creating the folder fails and the message
        // says "made" instead of "written".
        var blocked = temp.Combine("a-file");
        File.WriteAllText(blocked, "in the folder's place");

        var code = Program.Run(
            ["--headless", "--frames", "3", "--data-dir", role == "persistent data" ? blocked : Data, "--cache-dir", role == "persistent data" ? Cache : blocked],
            FolderWriteProbe.Problem);

        Assert.Equal(Program.UnusableFoldersExitCode, code);
        Assert.Contains($"The {role} folder {blocked} cannot be made: ", error.ToString());
    }

    /// <summary>
    /// Root may write regardless of permission bits, so the refusal could not be seen under that
    /// account.
    /// </summary>
    [NotAsRootFact]
    public void AReadOnlyDataFolderIsFoundByTheWriteProbe()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Everyone keeps read and execute but nobody has write, so the folder can be opened and
        // listed while creating a file in it fails.
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        Assert.Equal(Program.UnusableFoldersExitCode, Run(FolderWriteProbe.Problem));
        Assert.Contains($"The persistent data folder {Data} cannot be written: permission to write there is denied.", error.ToString());
    }

    [Fact]
    public void TheWriteProbeLeavesNothingInAWritableFolderAndExplainsAMissingOne()
    {
        Assert.Null(FolderWriteProbe.Problem(Data));
        // The probe must clean up whatever it writes, or a mere check would leave files in the
        // player's data folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data));
        Assert.NotNull(FolderWriteProbe.Problem(temp.Combine("missing")));
    }

    /// <summary>
    /// Fixes everything but the probe, so a differing exit code comes from the probe's answer or
    /// the state of the folders.
    /// </summary>
    private int Run(Func<string, string?> writeProblem) =>
        Program.Run(["--headless", "--frames", "3", "--consent", "--data-dir", Data, "--cache-dir", Cache], writeProblem);
}
