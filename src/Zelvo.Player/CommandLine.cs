namespace Zelvo.Player;

/// <summary>The player's command-line options.</summary>
internal sealed class CommandLine
{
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
    public string Title { get; private set; } = "Zelvo";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--data-dir":
                    line.DataDirectory = ValueAfter(args, ref i);
                    break;
                case "--cache-dir":
                    line.CacheDirectory = ValueAfter(args, ref i);
                    break;
                case "--headless":
                    line.Headless = true;
                    break;
                case "--frames":
                    line.Frames = FrameCountAfter(args, ref i);
                    break;
                case "--screenshot":
                    line.Screenshot = ValueAfter(args, ref i);
                    break;
                case "--width":
                    line.Width = SizeAfter(args, ref i);
                    break;
                case "--height":
                    line.Height = SizeAfter(args, ref i);
                    break;
                case "--title":
                    line.Title = ValueAfter(args, ref i);
                    break;
                case "--scene":
                    line.SceneName = ValueAfter(args, ref i);
                    break;
                default:
                    throw new CommandLineException($"Unknown option \"{args[i]}\".");
            }
        }
        if (line.Screenshot is not null && line.Headless)
            throw new CommandLineException("The option --screenshot needs the window; it cannot be used with --headless.");
        if (line.Screenshot is not null && line.Frames is null)
            throw new CommandLineException("The option --screenshot needs --frames N: the frame to save.");
        if (line.Screenshot is not null && line.Frames == 0)
            throw new CommandLineException("The option --screenshot needs at least one frame.");
        return line;
    }

    private static int FrameCountAfter(IReadOnlyList<string> args, ref int i) =>
        WholeNumberAfter(args, ref i, _ => true, "a whole number of frames");

    private static int SizeAfter(IReadOnlyList<string> args, ref int i) =>
        WholeNumberAfter(args, ref i, size => size is >= 1 and <= 16384, "a size in pixels from 1 to 16384");

    private static int WholeNumberAfter(IReadOnlyList<string> args, ref int i, Func<int, bool> fits, string needs)
    {
        string option = args[i];
        string value = ValueAfter(args, ref i);
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) || !fits(number))
            throw new CommandLineException($"The option {option} needs {needs}, not \"{value}\".");
        return number;
    }

    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"The option {option} needs a value.");
        return args[++i];
    }
}
