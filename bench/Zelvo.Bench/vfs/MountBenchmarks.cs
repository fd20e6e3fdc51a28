/*
 * Setup stores one large index and keeps both its name, for mounting, and the path of its index
 * object, for parsing directly. MountAndUnmount undoes its own mount, so each call starts from the
 * same unmounted state.
 */
using BenchmarkDotNet.Attributes;
using Zelvo.Fixtures;

namespace Zelvo.Bench.Vfs;

/// <summary>Mounting an index of 100,000 entries, against reading and parsing the same index object alone.</summary>
public class MountBenchmarks
{
    private const int EntryCount = 100_000;

    private VfsSandbox mBox = null!;
    private FileSystem mFileSystem = null!;
    private string indexPath = "";

    [GlobalSetup]
    public void Setup()
    {
        mBox = new VfsSandbox();
        Log.Level = LogLevel.Off;
        var index = new IndexBuilder();
        var sha1 = new byte[20];
        for (var i = 0; i < EntryCount; i++)
        {
            // Writing i into the first four bytes gives each entry a different hash; the buffer is
            // reused, hence the copy made for each Add.
            BitConverter.TryWriteBytes(sha1, i);
            index.Add($"Lua/module_{i}.lua", sha1.ToArray(), 1024);
        }
        // Only the index is stored, without objects, as the hashes are made up and no content
        // exists for them.
        var pointer = mBox.Persistent.PutIndex("big", index, withObjects: false);
        indexPath = mBox.PersistentFile(StoreBuilder.ObjectKey(pointer));
        mFileSystem = mBox.NewFileSystem();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Level = LogLevel.All;
        mBox.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int ParseIndexObject() => IndexFile.Read(new MemoryStream(File.ReadAllBytes(indexPath))).Count();

    [Benchmark]
    public bool MountAndUnmount()
    {
        mFileSystem.Mount("big");
        var found = mFileSystem.Exists("Lua/module_7.lua");
        mFileSystem.Unmount("big");
        return found;
    }
}
