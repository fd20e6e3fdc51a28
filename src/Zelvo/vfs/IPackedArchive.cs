namespace Zelvo;

/// <summary>The installed application's archive as the package store sees it: entry names and one entry's bytes.</summary>
internal interface IPackedArchive : IDisposable
{
    /// <summary>Where the archive lies, for messages.</summary>
    string Location { get; }

    /// <summary>Every entry name of the archive, "/"-separated, in archive order; a name may repeat.</summary>
    IReadOnlyList<string> EntryNames { get; }

    /// <summary>The whole content of the named entry.</summary>
    byte[] Load(string entryName);

    /// <summary>A readable, seekable stream of the named entry, reading it where it lies when the archive can. The caller closes it.</summary>
    Stream OpenInPlace(string entryName) => new MemoryStream(Load(entryName), writable: false);
}
