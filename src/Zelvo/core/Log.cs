/*
 * Drops messages below a threshold and forwards the rest to a replaceable sink. Each public
 * logging method asks Writes about its own level, then calls the matching overload on the sink.
 * Level and sink are static, so changing either affects every caller's later messages.
 */
using Engine;

namespace Zelvo;

/// <summary>
/// The framework's logging facade: one level gate and one sink. Messages whose level is at or above
/// <see cref="Level"/> are handed to <see cref="Logger"/> unchanged; nothing is formatted here.
/// </summary>
[WorldState(StateLifetime.Process)]
public static class Log
{
    private static ILogger mLogger = new EngineLogger();

    public static byte Level { get; set; } = LogLevel.All;

    public static ILogger Logger
    {
        get => mLogger;
        // Refusing null keeps mLogger non-null, so the logging methods call it unchecked.
        set => mLogger = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Debug(object? content)
    {
        if (Writes(LogLevel.Debug)) mLogger.Debug(content);
    }

    /// <summary>
    /// A lone string binds here, not to the object overload, so it reaches the sink as a format
    /// with empty args.
    /// </summary>
    public static void Debug(string format, params object?[]? args)
    {
        if (Writes(LogLevel.Debug)) mLogger.Debug(format, args);
    }

    public static void Info(object? content)
    {
        if (Writes(LogLevel.Info)) mLogger.Info(content);
    }

    public static void Info(string format, params object?[]? args)
    {
        if (Writes(LogLevel.Info)) mLogger.Info(format, args);
    }

    public static void Warning(object? content)
    {
        if (Writes(LogLevel.Warning)) mLogger.Warning(content);
    }

    public static void Warning(string format, params object?[]? args)
    {
        if (Writes(LogLevel.Warning)) mLogger.Warning(format, args);
    }

    public static void Error(object? content)
    {
        if (Writes(LogLevel.Error)) mLogger.Error(content);
    }

    public static void Error(string format, params object?[]? args)
    {
        if (Writes(LogLevel.Error)) mLogger.Error(format, args);
    }

    public static void Trace(object? content)
    {
        if (Writes(LogLevel.Trace)) mLogger.Trace(content);
    }

    public static void Trace(string format, params object?[]? args)
    {
        if (Writes(LogLevel.Trace)) mLogger.Trace(format, args);
    }

    /// <summary>Restores the start-up level and the default sink.</summary>
    internal static void Reset()
    {
        Level = LogLevel.All;
        mLogger = new EngineLogger();
    }

    /// <summary>
    /// With Level at Warning (3), Info (2) is dropped while Error (4) and Trace (5) pass; Off (255)
    /// blocks all five.
    /// </summary>
    private static bool Writes(byte messageLevel) => Level <= messageLevel;
}
