/*
 * Checks the severity and text that EngineLogger sends to the engine console, and that the static
 * Log facade arrives there as well. The constructor installs a capturing console for the whole
 * process and Dispose restores it. xUnit creates a new instance per test case, so each one starts
 * with an empty capture.
 */
using Engine;
using Engine.Fixtures;

namespace Zelvo.Tests.core;

public sealed class EngineLoggerTests : IDisposable
{
    private readonly CapturingConsoleSink console = new();
    private readonly EngineLogger mLogger = new();

    public EngineLoggerTests() => EngineState.UseConsole(console);

    public void Dispose() => EngineState.ResetConsole();

    /// <summary>
    /// The object casts select the overload that prints a value as it is, where a bare string would
    /// be taken as a format. Text with braces but no arguments, or with a null argument array, must
    /// come out unchanged, so JSON and paths can be logged without a format error. Debug, Info and
    /// Trace share the severity Log.
    /// </summary>
    public static TheoryData<Action<ILogger>, ConsoleSeverity, string> Writes => new()
    {
        { l => l.Debug("{0} booted!", "Coroutine"), ConsoleSeverity.Log, "Coroutine booted!" },
        { l => l.Debug((object)42), ConsoleSeverity.Log, "42" },
        { l => l.Info("[FileSystem] mounted {0:F2}", 1.5), ConsoleSeverity.Log, "[FileSystem] mounted 1.50" },
        { l => l.Info((object?)null), ConsoleSeverity.Log, "null" },
        { l => l.Warning("w {0}{1}", "a", 7), ConsoleSeverity.Warning, "w a7" },
        { l => l.Warning((object)"plain"), ConsoleSeverity.Warning, "plain" },
        { l => l.Error("execute failed -> {0} Stack={1}", "bad", "at X"), ConsoleSeverity.Error, "execute failed -> bad Stack=at X" },
        { l => l.Error((object)"e"), ConsoleSeverity.Error, "e" },
        { l => l.Trace("t {0}", "x"), ConsoleSeverity.Log, "t x" },
        { l => l.Trace((object)"trace line"), ConsoleSeverity.Log, "trace line" },
        { l => l.Error("{\"json\":[1,2]} at C:\\{dir}"), ConsoleSeverity.Error, "{\"json\":[1,2]} at C:\\{dir}" },
        { l => l.Info("unbalanced { brace", null), ConsoleSeverity.Log, "unbalanced { brace" },
        { l => l.Warning("中文 {0}", "[LuaModule]"), ConsoleSeverity.Warning, "中文 [LuaModule]" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_each_level_with_its_console_severity_and_text(Action<ILogger> write, ConsoleSeverity severity, string text)
    {
        write(mLogger);

        // Single also fails if one call writes two entries or none.
        var entry = Assert.Single(console.Entries);
        Assert.Equal((severity, text), (entry.Severity, entry.Text));
    }

    [Fact]
    public void Log_facade_reaches_the_console_through_the_default_sink()
    {
        // Puts the facade back on its default sink, so a sink set elsewhere in the process cannot
        // take these lines. The first message has braces and no arguments and must pass through
        // unformatted.
        Log.Reset();

        Log.Error("[Bootstrap] {broken}");
        Log.Debug("{0} booted!", "MainThreadFiber");

        Assert.Equal(["[Bootstrap] {broken}"], console.Texts(ConsoleSeverity.Error));
        Assert.Equal(["MainThreadFiber booted!"], console.Texts(ConsoleSeverity.Log));
    }
}
