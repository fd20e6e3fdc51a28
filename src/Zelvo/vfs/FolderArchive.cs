/*
 * Lists the folder once, on construction, and serves only names from that list, so a file added
 * later is refused and one deleted later fails when read.
 */
namespace Zelvo;

/// <summary>An unpacked copy of the archive for development: the files below a folder, named by their "/"-separated relative paths.</summary>
internal sealed class FolderArchive : IPackedArchive
{
    private readonly HashSet<string> names;

    public FolderArchive(string folder)
    {
        Location = folder;
        EntryNames = FolderFiles.List(folder);
        names = new HashSet<string>(EntryNames, StringComparer.Ordinal);
    }

    public string Location { get; }

    public IReadOnlyList<string> EntryNames { get; }

    public byte[] Load(string entryName)
    {
        RequireEntry(entryName);
        return File.ReadAllBytes(Path.Combine(Location, entryName));
    }

    public Stream OpenInPlace(string entryName)
    {
        RequireEntry(entryName);
        return FileSystem.OpenShared(Path.Combine(Location, entryName));
    }

    /// <summary>
    /// No file handle is kept between calls, so nothing needs releasing.
    /// </summary>
    public void Dispose()
    {
    }

    /// <summary>
    /// Matching is exact and case-sensitive: with "a/b.txt" listed, "A/b.txt" and "a/../a/b.txt"
    /// throw before a disk path is built.
    /// </summary>
    private void RequireEntry(string entryName)
    {
        if (!names.Contains(entryName))
            throw new FileNotFoundException("no such entry: " + entryName);
    }
}
