namespace Engine;

/// <summary>
/// Renders an entry as the lines the text sinks print: the message line, with the object it is about, then any
/// further lines of the text (an exception's stack trace) below it.
/// </summary>
internal static class ConsoleLineFormat
{
    public static string Render(ConsoleEntry entry)
    {
        string prefix = entry.Severity switch
        {
            ConsoleSeverity.Warning => "Warning: ",
            ConsoleSeverity.Error => "Error: ",
            ConsoleSeverity.Exception => "Exception: ",
            _ => "",
        };
        if (entry.Context is null)
            return prefix + entry.Text;
        int lineEnd = entry.Text.IndexOf('\n', StringComparison.Ordinal);
        return lineEnd < 0
            ? $"{prefix}{entry.Text} (context: {entry.Context})"
            : $"{prefix}{entry.Text[..lineEnd].TrimEnd('\r')} (context: {entry.Context}){entry.Text[lineEnd..]}";
    }
}
