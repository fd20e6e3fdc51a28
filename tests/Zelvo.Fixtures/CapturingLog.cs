/*
 * Collects log lines so that tests can check them. The constructor installs the instance as the
 * logger, and all level methods end in one Add, which formats the text and appends it under the
 * lock. Reading takes the same lock and returns a copy, so later logging cannot disturb a caller's
 * loop.
 */
using System.Globalization;
using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>Takes over the framework log while alive and keeps each line formatted as the engine sink would; thread-safe.</summary>
public sealed class CapturingLog : ILogger, IDisposable
{
    private readonly Lock gate = new();
    private readonly List<(string Level, string Text)> lines = [];

    public CapturingLog() => Log.Logger = this;

    public IReadOnlyList<(string Level, string Text)> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    /// <summary>
    /// Lines is read when At is called, so lines logged later do not appear in the result. The
    /// level must match the method name exactly, such as "Warning".
    /// </summary>
    public IEnumerable<string> At(string level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Debug(object? content) => Add(nameof(Debug), content);
    public void Debug(string format, params object?[]? args) => Add(nameof(Debug), format, args);
    public void Info(object? content) => Add(nameof(Info), content);
    public void Info(string format, params object?[]? args) => Add(nameof(Info), format, args);
    public void Warning(object? content) => Add(nameof(Warning), content);
    public void Warning(string format, params object?[]? args) => Add(nameof(Warning), format, args);
    public void Error(object? content) => Add(nameof(Error), content);
    public void Error(string format, params object?[]? args) => Add(nameof(Error), format, args);
    public void Trace(object? content) => Add(nameof(Trace), content);
    public void Trace(string format, params object?[]? args) => Add(nameof(Trace), format, args);

    public void Dispose() => Log.Reset();

    /// <summary>
    /// Passing null arguments keeps braces in the content from being read as placeholders.
    /// </summary>
    private void Add(string level, object? content) => Add(level, content?.ToString() ?? "null", null);

    private void Add(string level, string format, object?[]? args)
    {
        // The invariant culture keeps results the same on any machine: "{0}" with 1.5 gives "1.5".
        // A placeholder without an argument throws to the code that logged, before anything is
        // stored.
        var text = args is null || args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        lock (gate)
            lines.Add((level, text));
    }
}
