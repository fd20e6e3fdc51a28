/*
 * Collects console entries in a list that doubles as its own lock, so threads can write while a
 * test reads.
 */
namespace Engine.Fixtures;

/// <summary>Keeps every entry it receives, for tests to inspect.</summary>
public sealed class CapturingConsoleSink : IConsoleSink
{
    private readonly List<ConsoleEntry> entries = [];

    public IReadOnlyList<ConsoleEntry> Entries
    {
        get
        {
            // The copy lets callers enumerate while later writes or a clear change the list.
            lock (entries)
                return entries.ToArray();
        }
    }

    /// <summary>
    /// The snapshot is taken at the call, so entries written before enumeration are missed.
    /// </summary>
    public IEnumerable<string> Texts(ConsoleSeverity severity) =>
        Entries.Where(e => e.Severity == severity).Select(e => e.Text);

    public void Write(ConsoleEntry entry)
    {
        lock (entries)
            entries.Add(entry);
    }

    public void Clear()
    {
        lock (entries)
            entries.Clear();
    }
}
