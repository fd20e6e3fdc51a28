/*
 * Checks which log calls pass the level gate of the static Log and in what shape they reach its
 * sink. The constructor installs a RecordingLogger and Dispose resets Log, so neither the sink nor
 * a changed level carries over into the next test.
 */
namespace Zelvo.Tests.core;

public sealed class LogTests : IDisposable
{
    private readonly RecordingLogger sink = new();

    public LogTests() => Log.Logger = sink;

    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData(LogLevel.All, "Debug Info Warning Error Trace")]
    [InlineData(LogLevel.Debug, "Debug Info Warning Error Trace")]
    [InlineData(LogLevel.Info, "Info Warning Error Trace")]
    [InlineData(LogLevel.Warning, "Warning Error Trace")]
    [InlineData(LogLevel.Error, "Error Trace")]
    [InlineData(LogLevel.Trace, "Trace")]
    [InlineData(LogLevel.Off, "")]
    public void Level_gate_passes_each_entry_point_to_the_sink_operation_of_the_same_shape(byte level, string written)
    {
        Log.Level = level;
        var content = new object();
        // Declared as an array so that it is passed on as the params array itself; the last
        // assertion relies on that very instance arriving.
        object?[] args = ["x"];

        Log.Debug(content); Log.Debug("d {0}", args);
        Log.Info(content); Log.Info("i {0}", args);
        Log.Warning(content); Log.Warning("w {0}", args);
        Log.Error(content); Log.Error("e {0}", args);
        Log.Trace(content); Log.Trace("t {0}", args);

        // Each expected name yields two calls, plain then formatted. "Error Trace" gives Error
        // with content, Error with "e {0}", Trace with content and Trace with "t {0}".
        var expected = written.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(name => new RecordingLogger.Call[]
            {
                new(name, false, content, null),
                new(name, true, char.ToLowerInvariant(name[0]) + " {0}", args),
            });
        Assert.Equal(expected, sink.Calls);
        Assert.All(sink.Calls.Where(c => c.IsFormat), c => Assert.Same(args, c.Args));
    }

    [Fact]
    public void Starts_at_level_all_with_the_engine_sink()
    {
        Log.Reset();

        Assert.Equal(LogLevel.All, Log.Level);
        Assert.IsType<EngineLogger>(Log.Logger);
    }

    [Fact]
    public void A_null_sink_is_refused_and_the_current_one_kept()
    {
        Assert.Throws<ArgumentNullException>(() => Log.Logger = null!);

        // The entry still landing in the recording sink proves that the refused assignment changed
        // nothing.
        Log.Info("still here");
        Assert.Single(sink.Calls);
    }
}
