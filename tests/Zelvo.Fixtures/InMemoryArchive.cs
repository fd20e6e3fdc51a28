using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>A packed archive held in memory: entries by full name, in the order first put.</summary>
public sealed class InMemoryArchive : IPackedArchive
{
    private readonly List<(string Name, byte[] Content)> mEntries = [];

    string IPackedArchive.Location => "memory";

    IReadOnlyList<string> IPackedArchive.EntryNames => mEntries.ConvertAll(e => e.Name);

    /// <summary>Adds the entry, or replaces the content of an entry of that name.</summary>
    public InMemoryArchive Put(string entryName, byte[] content)
    {
        var index = mEntries.FindIndex(e => e.Name == entryName);
        if (index < 0)
            mEntries.Add((entryName, content));
        else
            mEntries[index] = (entryName, content);
        return this;
    }

    byte[] IPackedArchive.Load(string entryName) => mEntries.Single(e => e.Name == entryName).Content.ToArray();

    void IDisposable.Dispose()
    {
    }
}
