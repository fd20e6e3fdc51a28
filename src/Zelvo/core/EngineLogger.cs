using System.Globalization;
using Engine;

namespace Zelvo;

/// <summary>
/// The default sink: writes to the engine console. Debug, Info and Trace become plain lines, Warning a
/// warning and Error an error. A format with no arguments is written unchanged, so finished texts with
/// braces in them (paths, JSON, failure messages) are safe to pass as formats.
/// </summary>
public sealed class EngineLogger : ILogger
{
    public void Debug(object? content) => EngineConsole.Log(TextOf(content));
    public void Debug(string format, params object?[]? args) => EngineConsole.Log(Format(format, args));
    public void Info(object? content) => EngineConsole.Log(TextOf(content));
    public void Info(string format, params object?[]? args) => EngineConsole.Log(Format(format, args));
    public void Warning(object? content) => EngineConsole.LogWarning(TextOf(content));
    public void Warning(string format, params object?[]? args) => EngineConsole.LogWarning(Format(format, args));
    public void Error(object? content) => EngineConsole.LogError(TextOf(content));
    public void Error(string format, params object?[]? args) => EngineConsole.LogError(Format(format, args));
    public void Trace(object? content) => EngineConsole.Log(TextOf(content));
    public void Trace(string format, params object?[]? args) => EngineConsole.Log(Format(format, args));

    private static string TextOf(object? content) => content is null ? "null" : content.ToString() ?? string.Empty;

    private static string Format(string format, object?[]? args) =>
        args is null || args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
}
