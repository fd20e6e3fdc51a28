using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Host;
using Zelvo.Fixtures;

namespace Zelvo.Bench.Assets;

/// <summary>
/// Loading 200 small assets out of one bundle through asynchronous asset loaders, frame by frame until all are done
/// (the bundle unloaded again after each round), against the same work without the loaders: opening the same bundle
/// from the virtual file system, loading the same 200 assets out of it and unloading it.
/// </summary>
public class BundleAssetBenchmarks
{
    private const int AssetCount = 200;
    private const string BundleName = "bundles/cards.b";

    private VfsSandbox mBox = null!;
    private HeadlessHost host = null!;
    private string[] names = [];
    private string[] uris = [];

    [GlobalSetup]
    public void Setup()
    {
        mBox = new VfsSandbox();
        Log.Level = LogLevel.Off;
        host = new HeadlessHost();
        new Coroutine().Boot();
        var random = new Random(1);
        var index = new IndexBuilder();
        var bundle = new AssetBundleWriter();
        names = new string[AssetCount];
        uris = new string[AssetCount];
        for (var i = 0; i < AssetCount; i++)
        {
            var content = new byte[512];
            random.NextBytes(content);
            names[i] = $"card_{i}";
            uris[i] = $"{BundleName}:{names[i]}";
            bundle.AddAsset(names[i], typeof(TextAsset), content);
        }
        index.Add(BundleName, bundle.Build());
        index.Add(ManifestRepository.FileName, BundleBuilder.Manifest((BundleName, [])));
        mBox.Persistent.PutIndex("bench", index);
        var fileSystem = mBox.NewFileSystem();
        fileSystem.Mount("bench");
        FileSystem.Default = fileSystem;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Loaders are unloaded while the world and the sandbox files still exist; the sandbox goes
        // last.
        AssetLoaderPool.UnloadAll();
        EngineWorld.ResetProcess();
        mBox.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int BundleReadDirectly()
    {
        AssetBundle bundle;
        using (var stream = FileSystem.Default.Open(BundleName)!)
            bundle = AssetBundle.LoadFromStream(stream)!;
        var total = 0;
        foreach (var name in names)
            total += ((TextAsset)bundle.LoadAsset(name, typeof(TextAsset))!).Bytes.Length;
        bundle.Unload(true);
        return total;
    }

    [Benchmark]
    public int AsyncAssetLoadersFromOneBundle()
    {
        var loaders = new AssetLoader[AssetCount];
        for (var i = 0; i < AssetCount; i++)
            loaders[i] = (AssetLoader)AssetLoaderPool.Get<AssetLoader>(uris[i]).AsAsync().FluntStart();
        // One Step advances all the loaders together, so the time covers as many frames as the
        // slowest one needs.
        while (loaders.Any(loader => !loader.IsDone))
            host.Step();
        var total = 0;
        foreach (var loader in loaders)
        {
            total += ((TextAsset)loader.Result!).Bytes.Length;
            AssetLoaderPool.Put(loader, true);
        }
        return total;
    }
}
