/*
 * Renders each entry through ConsoleLineFormat, wraps it in an ANSI colour if its severity has
 * one, and writes it out at once.
 */
namespace Engine;

/// <summary>Writes console lines to standard error; warnings and errors are coloured on a terminal.</summary>
public sealed class StandardErrorSink : IConsoleSink
{
    private const string Yellow = "\u001b[33m";
    private const string Red = "\u001b[31m";
    private const string ResetColour = "\u001b[0m";

    private readonly TextWriter writer;
    private readonly bool colour;

    /// <summary>
    /// Colour is off when standard error is redirected, which keeps escape codes out of files and
    /// pipes.
    /// </summary>
    public StandardErrorSink()
        : this(Console.Error, !Console.IsErrorRedirected)
    {
    }

    internal StandardErrorSink(TextWriter writer, bool colour)
    {
        this.writer = writer;
        this.colour = colour;
    }

    public void Write(ConsoleEntry entry)
    {
        string line = ConsoleLineFormat.Render(entry);
        // Null means plain output: either colour is off or the severity, such as Log, has none.
        string? colour = this.colour ? ColourOf(entry.Severity) : null;
        writer.WriteLine(colour is null ? line : colour + line + ResetColour);
        writer.Flush();
    }

    private static string? ColourOf(ConsoleSeverity severity) => severity switch
    {
        ConsoleSeverity.Warning => Yellow,
        ConsoleSeverity.Error or ConsoleSeverity.Exception => Red,
        _ => null,
    };
}
