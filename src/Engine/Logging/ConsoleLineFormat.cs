namespace Engine;

/// <summary>Renders an entry as the line the text sinks print.</summary>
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
        return entry.Context is null
            ? prefix + entry.Text
            : $"{prefix}{entry.Text} (context: {entry.Context})";
    }
}
