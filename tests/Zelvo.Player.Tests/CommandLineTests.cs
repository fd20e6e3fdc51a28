/*
 * Checks how CommandLine.Parse turns arguments into options, which defaults it fills in, and how
 * it words its errors. The tests call the parser directly and start no player. Error cases compare
 * a fragment of the exception's message, so the options and limits named there are part of what
 * the tests fix. The usage text is checked against the same options and the list of scenes.
 */
namespace Zelvo.Player.Tests;

public class CommandLineTests
{
    [Fact]
    public void FolderOptionsAreReadAndAbsentOnesStayNull()
    {
        CommandLine line = CommandLine.Parse(["--cache-dir", "/tmp/c", "--data-dir", "/tmp/d"]);
        Assert.Equal(("/tmp/d", "/tmp/c"), (line.DataDirectory, line.CacheDirectory));

        // Without arguments both folders are null, which lets the caller tell "not given" from a
        // chosen path.
        CommandLine empty = CommandLine.Parse([]);
        Assert.Equal((null, null), (empty.DataDirectory, empty.CacheDirectory));
    }

    [Fact]
    public void HeadlessRunsTakeAFrameCount()
    {
        CommandLine line = CommandLine.Parse(["--headless", "--frames", "120"]);
        Assert.Equal((true, 120), (line.Headless, line.Frames));

        // A missing --frames stays null instead of becoming 0, because null is what makes a
        // headless run open-ended.
        CommandLine open = CommandLine.Parse(["--headless"]);
        Assert.Equal((true, (int?)null), (open.Headless, open.Frames));
    }

    [Fact]
    public void WindowRunsTakeSizeTitleFramesAndAScreenshot()
    {
        // The Chinese title checks that text outside ASCII comes through unchanged.
        CommandLine line = CommandLine.Parse(["--width", "640", "--height", "360", "--title", "游戏", "--frames", "5", "--screenshot", "shot.png"]);
        Assert.Equal((false, 640, 360, "游戏", 5, "shot.png"), (line.Headless, line.Width, line.Height, line.Title, line.Frames, line.Screenshot));

        // These are the defaults of a plain window run: 1280 by 720, the game's title and no
        // screenshot.
        CommandLine plain = CommandLine.Parse([]);
        Assert.Equal((1280, 720, "Zelvo", (string?)null), (plain.Width, plain.Height, plain.Title, plain.Screenshot));
    }

    /// <summary>
    /// Some cases differ only in which rule they break: a screenshot without --frames fails for the
    /// missing count, while one with "--frames 0" has a count but no frame to capture. In
    /// "--data-dir --cache-dir /c" the second option is not swallowed as the first one's value, so
    /// --data-dir is reported as having none. An empty value counts as missing too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "-3" }, "whole number of frames, not \"-3\"")]
    [InlineData(new[] { "--headless", "--frames", "ten" }, "whole number of frames, not \"ten\"")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "--screenshot needs at least one frame")]
    [InlineData(new[] { "--headless", "--frames", "3", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--width", "0" }, "--width needs a size in pixels from 1 to 16384, not \"0\"")]
    [InlineData(new[] { "--height", "wide" }, "--height needs a size in pixels")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "--cache-dir", "/c" }, "--data-dir needs a value")]
    [InlineData(new[] { "--cache-dir", "" }, "--cache-dir needs a value")]
    [InlineData(new[] { "--colour" }, "Unknown option \"--colour\". Options: --help, -h, --headless, --frames, --screenshot, --width, --height, --title, --scene, --pipeline, --data-dir, --cache-dir, --consent")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.jpg" }, "saved as PNG: give a file name ending in .png, not \"shot.jpg\"")]
    public void BadOptionsAreNamedInTheError(string[] args, string message)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Contains lets a case quote only the telling part of a message.
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void HelpAndConsentAreOptionsAndTheUsageNamesEveryOptionAndScene()
    {
        // The screenshot here has no --frames and does not end in .png, and either would be an
        // error on its own; asking for help must win over both.
        Assert.True(CommandLine.Parse(["-h", "--screenshot", "x.bmp"]).ShowHelp);
        Assert.True(CommandLine.Parse(["--headless", "--consent"]).RecordConsent);

        var usage = CommandLine.Usage(PlayerScenes.Names);

        // The two spaces before and the one after tie the match to a whole usage entry, so an
        // option mentioned within another entry's description is not enough.
        foreach (var option in new[] { "--help, -h", "--headless", "--frames N", "--screenshot FILE", "--width W", "--height H", "--title TEXT", "--scene NAME", "--pipeline PATH", "--data-dir DIR", "--cache-dir DIR", "--consent" })
            Assert.Contains("  " + option + " ", usage);
        // EndsWith fixes the scene list as the last line, along with its order and final line
        // break; a new scene has to be added here.
        Assert.EndsWith("Scenes: Splash, TestAStar, TestCharacter, TestScene, CardGame, TestBlur, TestOutline, TestVignette, TestGlass, TestQuality\n", usage);
    }
}
