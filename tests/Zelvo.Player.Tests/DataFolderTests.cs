/*
 * Checks that Program.Main ends with its own exit code and a plain message on standard error when
 * a data or cache folder cannot be created, by asking for a folder beneath a regular file.
 */
using Engine.Fixtures;

namespace Zelvo.Player.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();
    private readonly TempDirectory temp = new();

    public void Dispose()
    {
        temp.Dispose();
        sandbox.Dispose();
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--cache-dir")]
    public void AFolderThatCannotBeMadeIsAClearErrorBeforeTheStart(string option)
    {
        var file = temp.Combine("not-a-folder");
        File.WriteAllText(file, "a file where the folder belongs");
        EngineState.ResetApplication();
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // No directory can be created under a path whose parent is a file, whatever the user's
            // permissions.
            Assert.Equal(Program.UnusableFoldersExitCode, Program.Main(["--headless", "--frames", "1", option, file + "/sub"]));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.StartsWith("Zelvo cannot use its data folders: ", captured.ToString());
        // The obstructing file must not be deleted or overwritten to make room.
        Assert.Equal("a file where the folder belongs", File.ReadAllText(file));
    }
}
