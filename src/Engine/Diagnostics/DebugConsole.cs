using Engine.Scripting;

namespace Engine.Diagnostics;

/// <summary>
/// The debug console's options: containers of options are added, the console lists them by category and sort
/// priority, and running an option by name calls its action with one text argument. It has no window of its own.
/// </summary>
[ScriptFacing]
[WorldState]
public sealed class DebugConsole
{
    private DebugConsole()
    {
    }

    private static readonly Lock Gate = new();
    private static readonly List<ConsoleOption> Added = [];

    /// <summary>The options by category, then sort priority, then the order they were added in.</summary>
    public static IReadOnlyList<ConsoleOption> Options
    {
        get
        {
            lock (Gate)
                return [.. Added.OrderBy(o => o.Category, StringComparer.Ordinal).ThenBy(o => o.SortPriority)];
        }
    }

    public static void AddOptions(IEnumerable<ConsoleOption> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var taken = options.ToList();
        lock (Gate)
            Added.AddRange(taken);
    }

    /// <summary>Calls the action of the first listed option of that name; false when there is none.</summary>
    public static bool Run(string name, string argument)
    {
        var option = Options.FirstOrDefault(o => o.Name == name);
        option?.Action(argument);
        return option is not null;
    }

    internal static void Reset()
    {
        lock (Gate)
            Added.Clear();
    }
}
