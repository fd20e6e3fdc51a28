namespace Zelvo.Player;

/// <summary>The player's command-line options.</summary>
internal sealed class CommandLine
{
    private static readonly Dictionary<string, Action<CommandLine, OptionReader>> Options = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (line, read) => line.DataDirectory = read.Value(),
        ["--cache-dir"] = (line, read) => line.CacheDirectory = read.Value(),
        ["--headless"] = (line, _) => line.Headless = true,
        ["--frames"] = (line, read) => line.Frames = read.WholeNumber(_ => true, "a whole number of frames"),
        ["--screenshot"] = (line, read) => line.Screenshot = read.Value(),
        ["--width"] = (line, read) => line.Width = Size(read),
        ["--height"] = (line, read) => line.Height = Size(read),
        ["--title"] = (line, read) => line.Title = read.Value(),
        ["--scene"] = (line, read) => line.SceneName = read.Value(),
    };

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

    /// <summary>The window's title (--title).</summary>
    public string Title { get; private set; } = PlayerIdentity.Title;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        var reader = new OptionReader(args);
        while (reader.TryNext(out string option))
        {
            if (!Options.TryGetValue(option, out var read))
                throw new CommandLineException($"Unknown option \"{option}\".");
            read(line, reader);
        }
        if (line.Screenshot is not null && line.Headless)
            throw new CommandLineException("The option --screenshot needs the window; it cannot be used with --headless.");
        if (line.Screenshot is not null && line.Frames is null)
            throw new CommandLineException("The option --screenshot needs --frames N: the frame to save.");
        if (line.Screenshot is not null && line.Frames == 0)
            throw new CommandLineException("The option --screenshot needs at least one frame.");
        return line;
    }

    private static int Size(OptionReader read) => read.WholeNumber(size => size is >= 1 and <= 16384, "a size in pixels from 1 to 16384");
}
