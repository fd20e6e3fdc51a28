using System.Text;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Zelvo.Fixtures;

namespace Zelvo.Tests.assets;

/// <summary>
/// A headless engine with a booted routine runner, an empty loader pool, a file-system sandbox with a capturing
/// log, and bundle files in a mounted index of the default file system. The manifest fixture: A→{B, C}, D→{B},
/// E→{E}, F→{missing}, G↔H, in the compatibility form (full lists).
/// </summary>
public abstract class BundleScope : IDisposable
{
    protected static readonly (string Name, string[] Dependencies)[] Graph =
    [
        ("A.b", ["B.b", "C.b"]), ("B.b", []), ("C.b", []), ("D.b", ["B.b"]), ("E.b", ["E.b"]), ("F.b", ["missing.b"]),
        ("G.b", ["H.b"]), ("H.b", ["G.b"]),
    ];

    private int indexes;

    protected BundleScope()
    {
        Host = new HeadlessHost();
        Box = new VfsSandbox();
        EngineState.UseConsole(Console);
        AppConfigManager.ResetCache();
        new Coroutine().Boot();
        Files(StandardFiles());
    }

    protected HeadlessHost Host { get; }

    protected VfsSandbox Box { get; }

    protected CapturingLog Log => Box.Log;

    protected CapturingConsoleSink Console { get; } = new();

    /// <summary>Each fixture bundle holds a text asset named after it ("A"), and A carries the scene "Hall".</summary>
    protected static byte[] Bundle(string name)
    {
        var writer = new AssetBundleWriter().AddAsset(name[..^2], typeof(TextAsset), Encoding.UTF8.GetBytes("text of " + name));
        if (name == "A.b")
            writer.AddAsset("A2", typeof(TextAsset), "second"u8.ToArray())
                .AddScene("Hall", """{"format": 1, "kind": "scene", "objects": [{"name": "Lamp"}]}"""u8.ToArray());
        return writer.Build();
    }

    protected static byte[] Manifest(params (string Name, string[] Dependencies)[] graph) => BundleBuilder.Manifest(graph);

    protected static List<(string, byte[])> StandardFiles()
    {
        var files = Graph.Where(b => b.Name != "missing.b").Select(b => (b.Name, Bundle(b.Name))).ToList();
        files.Add((ManifestRepository.FileName, Manifest(Graph)));
        return files;
    }

    /// <summary>Mounts a fresh index holding exactly these files as the default file system.</summary>
    protected void Files(IEnumerable<(string Path, byte[] Bytes)> files)
    {
        var index = new IndexBuilder();
        foreach (var (path, bytes) in files) index.Add(path, bytes);
        var name = "bundles" + ++indexes;
        Box.Persistent.PutIndex(name, index);
        var fileSystem = Box.NewFileSystem();
        fileSystem.Mount(name);
        FileSystem.Default = fileSystem;
    }

    protected void DebugMode(bool on)
    {
        File.WriteAllText(Box.PersistentFile("app.config"), on ? "{\"debug_mode\": true}" : "{\"debug_mode\": false}");
        AppConfigManager.ResetCache();
    }

    protected static T Started<T>(string uri, LoadMode mode) where T : AssetLoaderBase =>
        (T)AssetLoaderPool.Get<T>(uri).SetMode(mode).FluntStart();

    /// <summary>Steps frames until the loader is done, at most a hundred.</summary>
    protected void StepUntilDone(AssetLoaderBase loader)
    {
        for (var i = 0; i < 100 && !loader.IsDone; i++) Host.Step();
        Assert.True(loader.IsDone, loader.Uri + " did not finish");
    }

    /// <summary>The pool's bundle loader of the URI and the count others hold, leaving the count as it was.</summary>
    protected static (AssetBundleLoader Loader, int Count) Peek(string uri)
    {
        var loader = AssetLoaderPool.Get<AssetBundleLoader>(uri);
        AssetLoaderPool.Put(loader);
        return (loader, loader.RefCount);
    }

    public virtual void Dispose()
    {
        EngineWorld.ResetProcess();
        Box.Dispose();
        GC.SuppressFinalize(this);
    }
}
