/*
 * Checks that DebugConsole orders options by category, then by ascending priority, and runs one by
 * name. The options are static state, so Dispose resets them after the test.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class DebugConsoleTests : IDisposable
{
    public void Dispose() => DebugConsole.Reset();

    [Fact]
    public void Lists_options_by_category_then_priority_and_runs_one_by_name()
    {
        var ran = new List<string>();
        DebugConsole.AddOptions([
            new ConsoleOption("late", "B", 2, arg => ran.Add("late " + arg)),
            new ConsoleOption("early", "B", 1, arg => ran.Add("early " + arg)),
            new ConsoleOption("first", "A", 9, arg => ran.Add("first " + arg)),
        ]);

        // The option "first" has the highest number, 9, yet leads because category A sorts before
        // B.
        Assert.Equal(["first", "early", "late"], DebugConsole.Options.Select(o => o.Name));
        Assert.True(DebugConsole.Run("late", "x"));
        Assert.False(DebugConsole.Run("none", "x"));
        Assert.Equal(["late x"], ran);
    }
}
