namespace Zelvo.Player;

/// <summary>The player was started with options it does not understand.</summary>
internal sealed class CommandLineException(string message) : Exception(message);
