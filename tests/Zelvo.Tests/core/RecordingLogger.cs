/*
 * Appends one Call per logging call to a single list, in order of arrival, with no filtering or
 * formatting, so a test can compare exactly what was handed over. The list has no locking, so
 * calls should come from one thread at a time.
 */
namespace Zelvo.Tests.core;

/// <summary>A sink that records each call with its level, its shape and its arguments as received.</summary>
internal sealed class RecordingLogger : ILogger
{
    /// <summary>
    /// Record equality compares Args by reference, so two calls with equal but separate arrays
    /// count as different.
    /// </summary>
    public sealed record Call(string Level, bool IsFormat, object? Content, object?[]? Args);

    public List<Call> Calls { get; } = [];

    public void Debug(object? content) => Calls.Add(new(nameof(Debug), false, content, null));
    /// <summary>
    /// In the format shape Content holds the unformatted text and Args the received array.
    /// </summary>
    public void Debug(string format, params object?[]? args) => Calls.Add(new(nameof(Debug), true, format, args));
    public void Info(object? content) => Calls.Add(new(nameof(Info), false, content, null));
    public void Info(string format, params object?[]? args) => Calls.Add(new(nameof(Info), true, format, args));
    public void Warning(object? content) => Calls.Add(new(nameof(Warning), false, content, null));
    public void Warning(string format, params object?[]? args) => Calls.Add(new(nameof(Warning), true, format, args));
    public void Error(object? content) => Calls.Add(new(nameof(Error), false, content, null));
    public void Error(string format, params object?[]? args) => Calls.Add(new(nameof(Error), true, format, args));
    public void Trace(object? content) => Calls.Add(new(nameof(Trace), false, content, null));
    public void Trace(string format, params object?[]? args) => Calls.Add(new(nameof(Trace), true, format, args));
}
