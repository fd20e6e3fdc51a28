using System.IO.Compression;

namespace Zelvo;

/// <summary>The installed application's zip archive, kept open for the life of the process.</summary>
internal sealed class ZipPackedArchive : IPackedArchive
{
    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> mEntries = new(StringComparer.Ordinal);

    public ZipPackedArchive(string path)
    {
        Location = path;
        var file = File.OpenRead(path);
        try
        {
            archive = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        EntryNames = archive.Entries.Select(e => e.FullName).ToArray();
        foreach (var entry in archive.Entries)
            mEntries.TryAdd(entry.FullName, entry);
    }

    public string Location { get; }

    public IReadOnlyList<string> EntryNames { get; }

    public byte[] Load(string entryName)
    {
        var entry = mEntries[entryName];
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose() => archive.Dispose();
}
