namespace Zelvo.Player.Tests;

public class CommandLineTests
{
    [Fact]
    public void FolderOptionsAreReadAndAbsentOnesStayNull()
    {
        CommandLine line = CommandLine.Parse(["--cache-dir", "/tmp/c", "--data-dir", "/tmp/d"]);
        Assert.Equal(("/tmp/d", "/tmp/c"), (line.DataDirectory, line.CacheDirectory));

        CommandLine empty = CommandLine.Parse([]);
        Assert.Equal((null, null), (empty.DataDirectory, empty.CacheDirectory));
    }

    [Fact]
    public void HeadlessRunsTakeAFrameCount()
    {
        CommandLine line = CommandLine.Parse(["--headless", "--frames", "120"]);
        Assert.Equal((true, 120), (line.Headless, line.Frames));

        CommandLine open = CommandLine.Parse(["--headless"]);
        Assert.Equal((true, (int?)null), (open.Headless, open.Frames));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "-3" }, "whole number of frames, not \"-3\"")]
    [InlineData(new[] { "--headless", "--frames", "ten" }, "whole number of frames, not \"ten\"")]
    [InlineData(new[] { "--frames", "10" }, "--frames needs --headless")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--cache-dir", "/c" }, "--data-dir needs a value")]
    [InlineData(new[] { "--cache-dir", "" }, "--cache-dir needs a value")]
    [InlineData(new[] { "--colour" }, "Unknown option \"--colour\"")]
    public void BadOptionsAreNamedInTheError(string[] args, string message)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, error.Message);
    }
}
