namespace Zelvo;

/// <summary>A log sink: five levels, each taking a finished object or a format with arguments.</summary>
public interface ILogger
{
    void Debug(object? content);
    void Debug(string format, params object?[]? args);
    void Info(object? content);
    void Info(string format, params object?[]? args);
    void Warning(object? content);
    void Warning(string format, params object?[]? args);
    void Error(object? content);
    void Error(string format, params object?[]? args);
    void Trace(object? content);
    void Trace(string format, params object?[]? args);
}
