namespace Zelvo;

/// <summary>Message levels as plain bytes; a message is written when <see cref="Log.Level"/> is at or below its level.</summary>
public static class LogLevel
{
    public const byte All = 0;
    public const byte Debug = 1;
    public const byte Info = 2;
    public const byte Warning = 3;
    public const byte Error = 4;
    public const byte Trace = 5;
    public const byte Off = 255;
}
