using System.Globalization;

namespace Engine;

/// <summary>
/// The engine's console: plain, warning, error and exception lines, each with an optional context
/// object. Safe to call from any thread; entries reach the sinks one at a time, whole.
/// </summary>
[WorldState(StateLifetime.Process)]
public static class EngineConsole
{
    private static readonly Lock Gate = new();
    private static IConsoleSink[] sinks = [new StandardErrorSink()];

    public static void Log(string message, object? context = null) =>
        Write(new ConsoleEntry(ConsoleSeverity.Log, message, context));

    /// <summary>A plain line made from a composite format; numbers and dates use the invariant culture.</summary>
    public static void LogFormat(string format, params object?[] args) =>
        Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarning(string message, object? context = null) =>
        Write(new ConsoleEntry(ConsoleSeverity.Warning, message, context));

    public static void LogError(string message, object? context = null) =>
        Write(new ConsoleEntry(ConsoleSeverity.Error, message, context));

    public static void LogException(Exception exception, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(new ConsoleEntry(ConsoleSeverity.Exception, exception.ToString(), context, exception));
    }

    public static void AddSink(IConsoleSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
            sinks = [.. sinks, sink];
    }

    public static void RemoveSink(IConsoleSink sink)
    {
        lock (Gate)
            sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Replaces every sink at once.</summary>
    internal static void SetSinks(params IConsoleSink[] sinks)
    {
        lock (Gate)
            EngineConsole.sinks = sinks.ToArray();
    }

    /// <summary>Back to the start-up state: standard error only.</summary>
    internal static void Reset() => SetSinks(new StandardErrorSink());

    private static void Write(ConsoleEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Text, "message");
        lock (Gate)
        {
            foreach (IConsoleSink sink in sinks)
                sink.Write(entry);
        }
    }
}
