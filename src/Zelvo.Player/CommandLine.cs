using System.Collections.Immutable;

namespace Zelvo.Player;

/// <summary>The player's command-line options.</summary>
internal sealed class CommandLine
{
    private const string ScreenshotExtension = ".png";

    /// <summary>Every option: how it reads, and its line in the usage text.</summary>
    private static readonly ImmutableArray<Option> Options =
    [
        new("--help", "--help, -h          show this text and exit", (line, _) => line.ShowHelp = true),
        new("-h", "", (line, _) => line.ShowHelp = true),
        new("--headless", "--headless          run without a window, paced at 60 frames a second", (line, _) => line.Headless = true),
        new("--frames", "--frames N          end after N frames (headless: as fast as possible)", (line, read) => line.Frames = read.WholeNumber(_ => true, "a whole number of frames")),
        new("--screenshot", "--screenshot FILE   save frame N (--frames N) of the window as a PNG file (.png)", (line, read) => line.Screenshot = read.Value()),
        new("--width", "--width W           the window's width in pixels (default 1280)", (line, read) => line.Width = Size(read)),
        new("--height", "--height H          the window's height in pixels (default 720)", (line, read) => line.Height = Size(read)),
        new("--title", "--title TEXT        the window's title", (line, read) => line.Title = read.Value()),
        new("--scene", "--scene NAME        open a registered scene at start instead of the start-up", (line, read) => line.SceneName = read.Value()),
        new("--pipeline", "--pipeline PATH     render with the pipeline asset at this resource path (default: app.config's render_pipeline)", (line, read) => line.PipelineName = read.Value()),
        new("--data-dir", "--data-dir DIR      the persistent data folder (or " + PlayerIdentity.Application.DataDirectoryVariable + ")", (line, read) => line.DataDirectory = read.Value()),
        new("--cache-dir", "--cache-dir DIR     the temporary cache folder (or " + PlayerIdentity.Application.CacheDirectoryVariable + ")", (line, read) => line.CacheDirectory = read.Value()),
        new("--consent", "--consent           record consent to the agreement and privacy policy, as Agree does", (line, _) => line.RecordConsent = true),
    ];

    /// <summary>The usage text: every option, and the scenes that --scene can open.</summary>
    public static string Usage(IEnumerable<string> sceneNames) =>
        "Usage: Zelvo.Player [options]\n\nOptions:\n"
        + string.Concat(Options.Where(o => o.Usage.Length > 0).Select(o => "  " + o.Usage + "\n"))
        + "\nScenes: " + string.Join(", ", sceneNames) + "\n";

    /// <summary>Show the usage text and exit (--help, -h).</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Record consent in the preferences before the start (--consent).</summary>
    public bool RecordConsent { get; private set; }

    /// <summary>The persistent data folder given with --data-dir, or null.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The temporary cache folder given with --cache-dir, or null.</summary>
    public string? CacheDirectory { get; private set; }

    /// <summary>Run without a window (--headless).</summary>
    public bool Headless { get; private set; }

    /// <summary>How many frames the run lasts (--frames N); null runs until the game quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to save a PNG of the last frame (--screenshot FILE, with --frames), or null.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The window's size in pixels (--width, --height).</summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>The registered scene to open at start (--scene NAME), or null.</summary>
    public string? SceneName { get; private set; }

    /// <summary>The resource path of the render pipeline asset to render with (--pipeline PATH), or null for the configured one.</summary>
    public string? PipelineName { get; private set; }

    /// <summary>The window's title (--title).</summary>
    public string Title { get; private set; } = PlayerIdentity.Title;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        var reader = new OptionReader(args);
        while (reader.TryNext(out string option))
        {
            var known = Options.FirstOrDefault(o => o.Name == option)
                ?? throw new CommandLineException($"Unknown option \"{option}\". Options: {string.Join(", ", Options.Select(o => o.Name))} (--help tells more).");
            known.Read(line, reader);
        }
        if (line.ShowHelp)
            return line;
        // A folder is refused before the run by the screenshot target check, with its own exit code.
        if (line.Screenshot is { } screenshot && !ScreenshotTarget.NamesFolder(screenshot))
            CheckScreenshot(line, screenshot);
        return line;
    }

    private static void CheckScreenshot(CommandLine line, string screenshot)
    {
        if (!screenshot.EndsWith(ScreenshotExtension, StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"The screenshot is saved as PNG: give a file name ending in {ScreenshotExtension}, not \"{screenshot}\".");
        if (line.Headless)
            throw new CommandLineException("The option --screenshot needs the window; it cannot be used with --headless.");
        if (line.Frames is null)
            throw new CommandLineException("The option --screenshot needs --frames N: the frame to save.");
        if (line.Frames == 0)
            throw new CommandLineException("The option --screenshot needs at least one frame.");
    }

    private static int Size(OptionReader read) => read.WholeNumber(size => size is >= 1 and <= 16384, "a size in pixels from 1 to 16384");

    // A reference type, so that the option table runs the runtime's precompiled code rather than code compiled at start.
    private sealed record Option(string Name, string Usage, Action<CommandLine, OptionReader> Read);
}
