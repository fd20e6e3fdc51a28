using Engine;
using Engine.Fixtures;
using Zelvo;

namespace Zelvo.Fixtures;

/// <summary>
/// A file-system test bed: a temporary persistent data directory (also the application's), an in-memory package
/// store and a capturing log. Disposing restores the installed archive, the application paths and the log.
/// </summary>
public sealed class VfsSandbox : IDisposable
{
    private readonly TempDirectory temp = new();

    public VfsSandbox()
    {
        Directory.CreateDirectory(PersistentRoot);
        Directory.CreateDirectory(CacheRoot);
        Application.UsePaths(new ApplicationPaths(PersistentRoot, CacheRoot, temp.Combine("base.apk"), temp.Combine("base.apk")));
        PathHelper.Reset();
        StreamingAssetsHelper.UseArchive(Archive);
        Persistent = StoreBuilder.Persistent(PersistentRoot);
        Packed = StoreBuilder.Packed(Archive);
    }

    public string PersistentRoot => temp.Combine("persistent");

    public string CacheRoot => temp.Combine("cache");

    /// <summary>A folder of the sandbox outside the persistent data directory.</summary>
    public string Outside => temp.Combine("outside");

    public InMemoryArchive Archive { get; } = new();

    public CapturingLog Log { get; } = new();

    public StoreBuilder Persistent { get; }

    public StoreBuilder Packed { get; }

    public string PersistentFile(string key) => PersistentRoot + "/" + key;

    public Setting NewSetting() => new() { Root = PersistentRoot, TempPath = CacheRoot };

    public FileSystem NewFileSystem() => new(NewSetting());

    public void Dispose()
    {
        StreamingAssetsHelper.UseArchive(null);
        Application.Reset();
        PathHelper.Reset();
        Log.Dispose();
        temp.Dispose();
    }
}
