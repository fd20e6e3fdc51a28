using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes console lines, each stamped with the UTC time, to a log file that is started afresh
/// for every run. A file that cannot be written is reported once on standard error and then skipped.
/// </summary>
public sealed class LogFileSink : IConsoleSink, IDisposable
{
    private readonly string path;
    private readonly TimeProvider time;
    private StreamWriter? writer;
    private bool failed;

    /// <param name="time">The clock of the stamps; the system's when none is given.</param>
    public LogFileSink(string path, TimeProvider? time = null)
    {
        this.path = path;
        this.time = time ?? TimeProvider.System;
    }

    public void Write(ConsoleEntry entry)
    {
        if (failed)
            return;
        try
        {
            writer ??= Open(path);
            string stamp = time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            writer.WriteLine(stamp + " " + ConsoleLineFormat.Render(entry));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            Console.Error.WriteLine($"The log file {path} cannot be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }

    private static StreamWriter Open(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }
}
