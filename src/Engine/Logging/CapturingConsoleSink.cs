/*
 * Collects console entries in a private list, which also serves as the lock for adding, clearing
 * and copying.
 */
namespace Engine;

/// <summary>Keeps every entry it receives, for tests to inspect.</summary>
public sealed class CapturingConsoleSink : IConsoleSink
{
    private readonly List<ConsoleEntry> _entries = [];

    public IReadOnlyList<ConsoleEntry> Entries
    {
        get
        {
            // Returns a snapshot, so callers can enumerate it while other threads write; later
            // entries don't appear in it.
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public IEnumerable<string> Texts(ConsoleSeverity severity) =>
        Entries.Where(e => e.Severity == severity).Select(e => e.Text);

    public void Write(ConsoleEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }
}
