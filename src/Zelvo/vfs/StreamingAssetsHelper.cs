using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Engine;

namespace Zelvo;

/// <summary>
/// The package store's index: the entries under "assets/" of the installed application's archive, indexed once on
/// first use. Every operation runs under one lock, so the archive is read by one thread at a time.
/// </summary>
[WorldState(StateLifetime.Process)]
public static class StreamingAssetsHelper
{
    private const string ArchiveName = "base.apk";
    private const string mPrefix = "assets/";

    private static readonly Lock mLock = new();
    private static IPackedArchive? mZipFile;
    private static Dictionary<string, string>? mEntries;
    private static ExceptionDispatchInfo? failure;
    private static Func<IPackedArchive?> openArchive = OpenInstalledArchive;

    public static bool Exists(string path)
    {
        lock (mLock)
            return Entries().ContainsKey(path);
    }

    /// <summary>The entry's whole content, or null when the key is unknown.</summary>
    public static byte[]? Load(string path)
    {
        lock (mLock)
            return Entries().TryGetValue(path, out var entryName) ? mZipFile!.Load(entryName) : null;
    }

    /// <summary>The entry as a seekable stream that reads it where it lies when the archive can, or null when the key is unknown. The caller closes it.</summary>
    internal static Stream? OpenInPlace(string path)
    {
        lock (mLock)
            return Entries().TryGetValue(path, out var entryName) ? mZipFile!.OpenInPlace(entryName) : null;
    }

    /// <summary>Where the package store is read from: the opened archive, else the installed archive's path.</summary>
    public static string ArchiveLocation
    {
        get
        {
            lock (mLock)
                return mZipFile?.Location ?? InstalledArchivePath() ?? Engine.Application.DataPath;
        }
    }

    /// <summary>Serves the package store from <paramref name="archive"/> from the next call on; null restores the installed archive.</summary>
    internal static void UseArchive(IPackedArchive? archive)
    {
        lock (mLock)
        {
            Forget();
            openArchive = archive is null ? OpenInstalledArchive : () => archive;
        }
    }

    internal static void Reset() => UseArchive(null);

    private static Dictionary<string, string> Entries()
    {
        failure?.Throw();
        if (mEntries is not null)
            return mEntries;
        try
        {
            mEntries = Index(openArchive());
            return mEntries;
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
            throw;
        }
    }

    private static Dictionary<string, string> Index(IPackedArchive? archive)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (archive is null)
            return entries;
        mZipFile = archive;
        var clock = Stopwatch.StartNew();
        foreach (var name in archive.EntryNames)
        {
            if (!name.StartsWith(mPrefix, StringComparison.Ordinal) || name.EndsWith('/'))
                continue;
            if (!entries.TryAdd(name[mPrefix.Length..], name))
                throw new InvalidDataException("duplicate archive entry: " + name);
        }
        if (entries.Count == 0)
        {
            Log.Error("[StreamingAssetsHelper] 加载索引文件异常， 目录：" + archive.Location);
            foreach (var name in archive.EntryNames)
                Log.Error("[StreamingAssetsHelper]" + name);
        }
        else
        {
            Log.Info("[StreamingAssetsHelper]加载{0}个文件索引， 耗时：{1}ms", entries.Count, clock.ElapsedMilliseconds);
        }
        return entries;
    }

    /// <summary>
    /// The archive at the data path when it names "base.apk", else "base.apk" in the data path's folder. A folder at
    /// that path serves as the archive's unpacked copy. Null when the data path has no usable folder.
    /// </summary>
    private static IPackedArchive? OpenInstalledArchive()
    {
        var archivePath = InstalledArchivePath();
        if (archivePath is null)
        {
            Log.Error("[StreamingAssetsHelper]dataPath异常：" + Engine.Application.DataPath);
            return null;
        }
        return Directory.Exists(archivePath) ? new FolderArchive(archivePath) : new ZipPackedArchive(archivePath);
    }

    private static string? InstalledArchivePath()
    {
        var dataPath = Engine.Application.DataPath;
        if (dataPath.Contains(ArchiveName, StringComparison.Ordinal))
            return dataPath;
        var slash = dataPath.LastIndexOf('/');
        return slash <= 0 ? null : dataPath[..slash] + "/" + ArchiveName;
    }

    private static void Forget()
    {
        mZipFile?.Dispose();
        mZipFile = null;
        mEntries = null;
        failure = null;
    }
}
