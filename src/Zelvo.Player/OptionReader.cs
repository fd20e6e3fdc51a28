using System.Globalization;

namespace Zelvo.Player;

/// <summary>Walks a command line option by option, reading the value that follows an option when it takes one.</summary>
internal sealed class OptionReader(IReadOnlyList<string> args)
{
    private int next;
    private string option = "";

    /// <summary>Moves to the next option; false at the end of the line.</summary>
    public bool TryNext(out string current)
    {
        if (next >= args.Count)
        {
            current = "";
            return false;
        }
        current = option = args[next++];
        return true;
    }

    /// <summary>The value after the current option: present, not empty and not itself an option.</summary>
    public string Value()
    {
        if (next >= args.Count || args[next].Length == 0 || args[next].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"The option {option} needs a value.");
        return args[next++];
    }

    /// <summary>The value after the current option as a whole number that <paramref name="fits"/>; <paramref name="needs"/> says what it must be.</summary>
    public int WholeNumber(Func<int, bool> fits, string needs)
    {
        string value = Value();
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || !fits(number))
            throw new CommandLineException($"The option {option} needs {needs}, not \"{value}\".");
        return number;
    }
}
