using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>A packed archive held in memory: entries by full name, in the order put, repeats allowed.</summary>
public sealed class InMemoryArchive : IPackedArchive
{
    private readonly List<(string Name, byte[] Content)> mEntries = [];

    public int LoadCount { get; private set; }

    string IPackedArchive.Location => "memory";

    IReadOnlyList<string> IPackedArchive.EntryNames => mEntries.ConvertAll(e => e.Name);

    public InMemoryArchive Put(string entryName, byte[] content)
    {
        mEntries.Add((entryName, content));
        return this;
    }

    byte[] IPackedArchive.Load(string entryName)
    {
        LoadCount++;
        return mEntries.Last(e => e.Name == entryName).Content.ToArray();
    }

    void IDisposable.Dispose()
    {
    }
}
