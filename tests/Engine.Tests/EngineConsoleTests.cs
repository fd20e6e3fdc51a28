/*
 * Checks EngineConsole and the sinks it writes to. The constructor makes a capturing sink the
 * console's target, tests log through the static methods and read back what it received, and
 * Dispose resets the console so that no sink leaks into the next test. The tests for
 * StandardErrorSink and LogFileSink skip the console and hand entries straight to the sink,
 * checking the text that comes out.
 */
using System.Globalization;

namespace Engine.Tests;

public sealed class EngineConsoleTests : IDisposable
{
    private readonly CapturingConsoleSink sink = new();

    public EngineConsoleTests() => EngineConsole.SetSinks(sink);

    public void Dispose() => EngineConsole.Reset();

    [Fact]
    public void EachSeverityReachesTheSinkWithTextAndContext()
    {
        var context = new object();
        var failure = new InvalidOperationException("broken");

        EngineConsole.Log("加载完成", context);
        EngineConsole.LogWarning("warn");
        EngineConsole.LogError("error", context);
        EngineConsole.LogException(failure);

        // Assert.Collection demands exactly four entries in this order. The first three are
        // compared as whole entries; the exception's text is only searched for its message, as its
        // full form is not fixed here.
        Assert.Collection(sink.Entries,
            e => Assert.Equal(new ConsoleEntry(ConsoleSeverity.Log, "加载完成", context), e),
            e => Assert.Equal(new ConsoleEntry(ConsoleSeverity.Warning, "warn", null), e),
            e => Assert.Equal(new ConsoleEntry(ConsoleSeverity.Error, "error", context), e),
            e =>
            {
                Assert.Equal(ConsoleSeverity.Exception, e.Severity);
                Assert.Same(failure, e.Exception);
                Assert.Contains("broken", e.Text);
            });
    }

    [Fact]
    public void FormattedLinesUseTheInvariantCultureWhateverTheThreadsCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the thread's culture would give "1,50 ms
        // for 1234,5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            EngineConsole.LogFormat("{0:0.00} ms for {1}", 1.5, 1234.5);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal(["1.50 ms for 1234.5"], sink.Texts(ConsoleSeverity.Log));
    }

    [Fact]
    public void ManyThreadsAtOnceLoseNoEntryAndNeverOverlapInASink()
    {
        var overlapDetector = new OverlapDetectingSink();
        EngineConsole.AddSink(overlapDetector);
        const int threads = 8, perThread = 500;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++)
                EngineConsole.LogWarning($"{t}:{i}");
        });

        // Each text is unique, so the set's size counts distinct arrivals: 8 * 500 = 4000, and any
        // lost entry makes it smaller.
        var texts = sink.Texts(ConsoleSeverity.Warning).ToHashSet();
        Assert.Equal(threads * perThread, texts.Count);
        Assert.Contains("7:499", texts);
        Assert.False(overlapDetector.Overlapped);
    }

    [Fact]
    public void ARemovedSinkReceivesNothingMore()
    {
        var other = new CapturingConsoleSink();
        EngineConsole.AddSink(other);
        EngineConsole.Log("both");
        EngineConsole.RemoveSink(other);
        EngineConsole.Log("first only");

        Assert.Equal(["both"], other.Texts(ConsoleSeverity.Log));
        Assert.Equal(["both", "first only"], sink.Texts(ConsoleSeverity.Log));
    }

    /// <summary>
    /// 33 and 31 are the terminal codes for yellow and red, and 0 switches back; the reset comes
    /// before the line end. Plain log lines carry neither colour nor prefix.
    /// </summary>
    [Theory]
    [InlineData(ConsoleSeverity.Log, true, "plain\n")]
    [InlineData(ConsoleSeverity.Warning, true, "\u001b[33mWarning: plain\u001b[0m\n")]
    [InlineData(ConsoleSeverity.Error, true, "\u001b[31mError: plain\u001b[0m\n")]
    [InlineData(ConsoleSeverity.Error, false, "Error: plain\n")]
    public void StandardErrorColoursWarningsAndErrorsOnlyOnATerminal(ConsoleSeverity severity, bool terminal, string expected)
    {
        var writer = new StringWriter { NewLine = "\n" };
        new StandardErrorSink(writer, terminal).Write(new ConsoleEntry(severity, "plain", null));
        Assert.Equal(expected, writer.ToString());
    }

    [Fact]
    public void TheLogFileIsCreatedWithItsFolderAndHoldsEveryLineInUtf8()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zelvo-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "logs", "player.log");
        try
        {
            // The inner block disposes the sink before the file is read back, so the read does not
            // compete with a sink still in use.
            using (var sink = new LogFileSink(path))
            {
                sink.Write(new ConsoleEntry(ConsoleSeverity.Log, "第一行", null));
                sink.Write(new ConsoleEntry(ConsoleSeverity.Error, "second", "ctx"));
            }

            string[] lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith(" 第一行", lines[0]);
            Assert.EndsWith(" Error: second (context: ctx)", lines[1]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AnExceptionsStackTraceFollowsItsMessageLineInTheConsoleAndTheLogFile()
    {
        Exception thrown;
        try
        {
            // An exception gets its stack trace by being thrown; a merely constructed one would
            // print a single line and leave nothing to check.
            throw new InvalidOperationException("broke");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        var entry = new ConsoleEntry(ConsoleSeverity.Exception, thrown.ToString(), "Bootstrap", thrown);
        string folder = Path.Combine(Path.GetTempPath(), "zelvo-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var standardError = new StringWriter();
            new StandardErrorSink(standardError, colour: false).Write(entry);
            using (var sink = new LogFileSink(Path.Combine(folder, "player.log")))
                sink.Write(entry);

            // Both outputs face the same checks. The context belongs at the end of the message
            // line, not after the trace, and trimming drops the empty last element that the split
            // would leave.
            foreach (var lines in new[] { standardError.ToString().TrimEnd().Split('\n'), File.ReadAllLines(Path.Combine(folder, "player.log")) })
            {
                Assert.EndsWith("Exception: System.InvalidOperationException: broke (context: Bootstrap)", lines[0]);
                Assert.True(lines.Length > 1);
                Assert.All(lines[1..], line => Assert.StartsWith("   at ", line));
            }
        }
        finally
        {
            // A failure before the file sink runs leaves no folder, and deleting a missing one
            // would throw and hide that failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class OverlapDetectingSink : IConsoleSink
    {
        private int inside;

        public bool Overlapped { get; private set; }

        public void Write(ConsoleEntry entry)
        {
            // Increment returns the new count, so a lone writer sees 1 and a second one arriving
            // meanwhile sees 2.
            if (Interlocked.Increment(ref inside) != 1)
                Overlapped = true;
            // Keeps the writer inside for a moment, which gives an overlap a chance to show.
            Thread.SpinWait(20);
            Interlocked.Decrement(ref inside);
        }
    }
}
