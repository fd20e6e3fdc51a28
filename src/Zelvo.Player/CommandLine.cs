namespace Zelvo.Player;

/// <summary>The player's command-line options.</summary>
internal sealed class CommandLine
{
    /// <summary>The persistent data folder given with --data-dir, or null.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>The temporary cache folder given with --cache-dir, or null.</summary>
    public string? CacheDirectory { get; private set; }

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
                default:
                    throw new CommandLineException($"Unknown option \"{args[i]}\".");
            }
        }
        return line;
    }

    private static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"The option {option} needs a value.");
        return args[++i];
    }
}
