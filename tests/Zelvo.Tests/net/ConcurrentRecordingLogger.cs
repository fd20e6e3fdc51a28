using System.Collections.Concurrent;
using System.Globalization;

namespace Zelvo.Tests.Net;

/// <summary>A log sink that may be written from any thread; keeps each line as "Level: text".</summary>
internal sealed class ConcurrentRecordingLogger : ILogger
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyList<string> Lines => [.. lines];

    public void Debug(object? content) => Add(nameof(Debug), content?.ToString());
    public void Debug(string format, params object?[]? args) => Add(nameof(Debug), Format(format, args));
    public void Info(object? content) => Add(nameof(Info), content?.ToString());
    public void Info(string format, params object?[]? args) => Add(nameof(Info), Format(format, args));
    public void Warning(object? content) => Add(nameof(Warning), content?.ToString());
    public void Warning(string format, params object?[]? args) => Add(nameof(Warning), Format(format, args));
    public void Error(object? content) => Add(nameof(Error), content?.ToString());
    public void Error(string format, params object?[]? args) => Add(nameof(Error), Format(format, args));
    public void Trace(object? content) => Add(nameof(Trace), content?.ToString());
    public void Trace(string format, params object?[]? args) => Add(nameof(Trace), Format(format, args));

    private static string Format(string format, object?[]? args) => string.Format(CultureInfo.InvariantCulture, format, args ?? []);

    private void Add(string level, string? text) => lines.Enqueue($"{level}: {text}");
}
