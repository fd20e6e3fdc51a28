namespace Zelvo;

/// <summary>An unpacked copy of the archive for development: the files below a folder, named by their "/"-separated relative paths.</summary>
internal sealed class FolderArchive : IPackedArchive
{
    private readonly HashSet<string> mNames;

    public FolderArchive(string folder)
    {
        Location = folder;
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        EntryNames = Directory.EnumerateFiles(folder, "*", options)
            .Select(path => Path.GetRelativePath(folder, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        mNames = new HashSet<string>(EntryNames, StringComparer.Ordinal);
    }

    public string Location { get; }

    public IReadOnlyList<string> EntryNames { get; }

    public byte[] Load(string entryName)
    {
        if (!mNames.Contains(entryName))
            throw new FileNotFoundException("no such entry: " + entryName);
        return File.ReadAllBytes(Path.Combine(Location, entryName));
    }

    public void Dispose()
    {
    }
}
