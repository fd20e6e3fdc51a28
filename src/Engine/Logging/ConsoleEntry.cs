namespace Engine;

/// <summary>One console line: its severity, its exact text and the object it is about, if any.</summary>
public sealed record ConsoleEntry(ConsoleSeverity Severity, string Text, object? Context, Exception? Exception = null);
