/*
 * Exercises asset bundles from bytes to live objects: building them with the writer, loading them
 * at once or over frames, taking assets and scenes out, and unloading. Most tests start from the
 * bytes of the shared Kitchen bundle, some of them spoiled on purpose, and pass them in through a
 * memory stream. Asynchronous requests advance only when the test steps the headless host, so
 * frame counts are part of what is checked. Loaded bundles and registered scene names are static
 * state, which is why several tests end by asserting that nothing is left loaded.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Content;
using Engine.Host;
using Engine.Rendering;
using static Engine.Tests.Content.Bundles.BundleBytesFixture;

namespace Engine.Tests.Content.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Created in a field initialiser, so the world exists before the constructor body installs the
    /// console sink.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly CapturingConsoleSink console = new();

    public AssetBundleTests() => EngineConsole.SetSinks(console);

    /// <summary>
    /// For bytes known to be good: the null that damaged bytes give is suppressed here and would
    /// surface as a null reference in the test.
    /// </summary>
    private static AssetBundle Load(byte[] bytes) => AssetBundle.LoadFromStream(new MemoryStream(bytes))!;

    [Fact]
    public void AssetsComeBackByNameAndTypeAndAreSharedOnceLoaded()
    {
        AssetBundle bundle = Load(Kitchen().Build());

        Assert.Equal(["recipe", "icon", "card"], bundle.GetAllAssetNames());
        Assert.Equal(["Kitchen"], bundle.GetAllScenePaths());
        Assert.Equal("two eggs", bundle.LoadAsset<TextAsset>("recipe")!.Text);
        Texture2D icon = bundle.LoadAsset<Texture2D>("icon")!;
        Assert.Equal((3, 2), (icon.Width, icon.Height));
        // Pixel (2, 1) is the far corner of the 3 by 2 picture, so a wrong width or row order is
        // likely to show here.
        Assert.Equal(new Color(1, 0, 0, 1), icon.GetPixel(2, 1));
        GameObject card = bundle.LoadAsset<GameObject>("card")!;
        Assert.Equal("Face", card.Transform.GetChild(0).GameObject.Name);
        // A request by a base type finds the same object as one by the exact type, without
        // decoding a second copy; an unrelated type or an unknown name gives null.
        Assert.Same(icon, bundle.LoadAsset("icon", typeof(EngineObject)));
        Assert.Same(icon, bundle.LoadAsset("icon", typeof(Texture)));
        Assert.Null(bundle.LoadAsset("icon", typeof(TextAsset)));
        Assert.Null(bundle.LoadAsset("missing", typeof(EngineObject)));
    }

    /// <summary>
    /// Two bundles are built from the same bytes so that the only difference between them is the
    /// flag given to Unload.
    /// </summary>
    [Fact]
    public void UnloadingWithObjectsDestroysTheAssetsWithoutKeepsThem()
    {
        AssetBundle first = Load(Kitchen().Build());
        AssetBundle second = Load(Kitchen().Build());
        TextAsset kept = second.LoadAsset<TextAsset>("recipe")!;
        TextAsset destroyed = first.LoadAsset<TextAsset>("recipe")!;

        first.Unload(true);
        second.Unload(false);

        Assert.True(destroyed.IsNull());
        Assert.False(kept.IsNull());
        // The bundle object itself is gone in both cases; the flag decides only the fate of the
        // assets, and loading from an unloaded bundle gives null instead of throwing.
        Assert.True(first.IsNull() && second.IsNull());
        Assert.Null(first.LoadAsset("recipe", typeof(EngineObject)));
        Assert.Empty(AssetBundle.AllLoaded);
    }

    [Fact]
    public void ALoadedBundleLetsItsScenesLoadByNameUntilItIsUnloaded()
    {
        Assert.False(SceneRegistry.Contains("Kitchen"));
        AssetBundle bundle = Load(Kitchen().Build());

        // Loaded additively, so the scene joins the world rather than replacing what is there. The
        // registry knows the name only between loading the bundle and unloading it.
        Scene kitchen = SceneManager.LoadScene("Kitchen", LoadSceneMode.Additive);

        Assert.Equal(["Stove", "Pantry"], kitchen.GetRootGameObjects().Select(o => o.Name));
        bundle.Unload(true);
        Assert.False(SceneRegistry.Contains("Kitchen"));
    }

    /// <summary>
    /// The work is spread over two steps: after the first, progress lies between 0.5 and 0.99, and
    /// only the second sets IsDone and a progress of 1.
    /// </summary>
    [Fact]
    public void AsynchronousCreationReadsTheOpenStreamOverFramesAndCanBeCancelled()
    {
        var stream = new TrackedStream(Kitchen().Build());
        AssetBundleCreateRequest request = AssetBundle.LoadFromStreamAsync(stream);
        Assert.Equal((false, 0f), (request.IsDone, request.Progress));

        host.Step();
        Assert.False(request.IsDone);
        Assert.InRange(request.Progress, 0.5f, 0.99f);
        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(["recipe", "icon", "card"], request.AssetBundle!.GetAllAssetNames());
        // The stream still belongs to the caller, who has to close it after the request is done.
        Assert.False(stream.IsClosed);

        AssetBundleCreateRequest abandoned = AssetBundle.LoadFromStreamAsync(new MemoryStream(Kitchen().Build()));
        host.Step();
        // Cancelled after one of its two steps, the request ends as done with a null bundle and
        // never enters AllLoaded, however many frames follow.
        abandoned.Cancel();
        host.Step(3);
        Assert.True(abandoned.IsDone);
        Assert.Null(abandoned.AssetBundle);
        Assert.Equal([request.AssetBundle], AssetBundle.AllLoaded);
    }

    /// <summary>
    /// A request for the wrong type also completes, with a null asset, so callers must check the
    /// asset and not just IsDone. The asset found is the same object that a direct load returns.
    /// </summary>
    [Fact]
    public void AnAssetRequestLoadsInTheNextFrame()
    {
        AssetBundle bundle = Load(Kitchen().Build());
        AssetBundleRequest found = bundle.LoadAssetAsync("recipe", typeof(TextAsset));
        AssetBundleRequest wrongType = bundle.LoadAssetAsync("recipe", typeof(Texture2D));
        Assert.False(found.IsDone);

        host.Step();

        Assert.True(found.IsDone && wrongType.IsDone);
        Assert.Same(bundle.LoadAsset<TextAsset>("recipe"), found.Asset);
        Assert.Null(wrongType.Asset);
    }

    /// <summary>
    /// Each row spoils a fresh copy of good bytes. The offsets follow the layout: a four-byte mark,
    /// the version at 4, the entry count as a little-endian integer at 8, then the first entry with
    /// its kind at 12 and its name length from 13. A change of that layout must move these offsets
    /// too, or the rows will damage something other than their label says.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "not a bundle", b => [.. "ZIP!"u8, .. b[4..]] },
        { "unknown version", b => Patch(b, 4, 9) },
        { "entry count larger than the file", b => PatchInt(b, 8, 1_000_000) },
        { "negative entry count", b => PatchInt(b, 8, -1) },
        { "truncated data", b => b[..^5] },
        { "bytes after the last entry", b => [.. b, 0] },
        { "unknown entry kind", b => Patch(b, 12, 7) },
        { "name longer than the file", b => Patch(b, 13, 0xff, 0x7f) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedBytesBuildNoBundleAndSayWhy(string damage, Func<byte[], byte[]> spoil)
    {
        byte[] bytes = spoil(Kitchen().Build());

        Assert.Null(AssetBundle.LoadFromStream(new MemoryStream(bytes)));
        AssetBundleCreateRequest request = AssetBundle.LoadFromStreamAsync(new MemoryStream(bytes));
        // Two steps are what a whole bundle of this size needs, so a damaged one must be finished
        // by then as well.
        host.Step(2);

        Assert.True(request.IsDone, damage);
        Assert.Null(request.AssetBundle);
        // Two warnings are expected, one from the direct load and one from the request.
        Assert.Equal(2, console.Texts(ConsoleSeverity.Warning).Count(t => t.StartsWith("The stream holds no bundle: ", StringComparison.Ordinal)));
        Assert.Empty(AssetBundle.AllLoaded);
    }

    [Fact]
    public void ADamagedAssetLoadsAsNothingAndTheRestOfTheBundleStillLoads()
    {
        // The container is well formed and only the contents are bad, so loading the bundle
        // succeeds and each fault appears when its asset is asked for.
        AssetBundle bundle = Load(new AssetBundleWriter()
            .AddAsset("broken", typeof(Texture2D), "not a picture"u8.ToArray())
            .AddAsset("bad template", typeof(GameObject), "{"u8.ToArray())
            .AddAsset("Card", typeof(GameObject), (byte[])[.. """{"format":1,"kind":"template","objects":[{"name":"C"""u8, 0xA4, .. """rd"}]}"""u8])
            .AddAsset("fine", typeof(TextAsset), "ok"u8.ToArray())
            .Build());

        Assert.Null(bundle.LoadAsset("broken", typeof(EngineObject)));
        Assert.Null(bundle.LoadAsset("bad template", typeof(EngineObject)));
        Assert.Null(bundle.LoadAsset("Card", typeof(GameObject)));
        Assert.Equal("ok", bundle.LoadAsset<TextAsset>("fine")!.Text);
        var warnings = console.Texts(ConsoleSeverity.Warning).Where(t => t.Contains("is damaged", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, warnings.Count);
        // The stray 0xA4 follows 51 bytes of JSON, so counted from one it is byte 52.
        Assert.Contains(warnings, t => t.Contains("Card: byte 52: not valid UTF-8 text.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fixed seed makes the 300 mutants the same on every run with the same random generator,
    /// so a failure can be repeated. A mutant may be refused or load in part, but an exception that
    /// escapes or reaches the console fails the test.
    /// </summary>
    [Fact]
    public void SeededMutantsOfABundleFailOnlyAsDamagedContent()
    {
        byte[] original = Kitchen()
            .AddAsset("manifest", typeof(CompatibilityAssetBundleManifest), CompatibilityAssetBundleManifest.Create([new ManifestBundle("a.b", 1, null, [])]).ToJson())
            .Build();
        var random = new Random(31);
        var failures = new List<SceneLoadException>();
        SceneManager.LoadFailed += failures.Add;
        for (int i = 0; i < 300; i++)
        {
            byte[] mutant = (byte[])original.Clone();
            // One to three bytes are changed. The mask runs from 1 to 255 and is never zero, so a
            // single change cannot leave its byte as it was.
            for (int changes = random.Next(1, 4); changes > 0; changes--)
                mutant[random.Next(mutant.Length)] ^= (byte)random.Next(1, 256);
            if (AssetBundle.LoadFromStream(new MemoryStream(mutant)) is not { } bundle)
                continue;

            foreach (string name in bundle.GetAllAssetNames())
                bundle.LoadAsset(name, typeof(EngineObject));
            foreach (string scene in bundle.GetAllScenePaths())
                if (SceneRegistry.Contains(scene))
                    SceneManager.LoadScene(scene);
            // Unloading takes the scene names back out of the registry, so the next mutant does
            // not meet those of this one.
            bundle.Unload(true);
        }

        Assert.Empty(console.Texts(ConsoleSeverity.Exception));
        Assert.All(failures, failure => Assert.Equal("a loaded bundle", failure.File));
    }

    [Fact]
    public void TheWriterRefusesWhatTheReaderCouldNotReadBack()
    {
        var writer = new AssetBundleWriter().AddAsset("a", typeof(TextAsset), Array.Empty<byte>());

        Assert.Throws<ArgumentException>(() => writer.AddAsset("a", typeof(TextAsset), Array.Empty<byte>()));
        Assert.Throws<ArgumentException>(() => writer.AddAsset("mesh", typeof(Mesh), Array.Empty<byte>()));
        Assert.Throws<ArgumentException>(() => writer.AddAsset(new string('n', 1025), typeof(TextAsset), Array.Empty<byte>()));
        Assert.Throws<ArgumentException>(() => writer.AddScene("", Array.Empty<byte>()));
        // The refused calls left the writer usable. The same name is allowed again for another
        // type, and the type asked for picks between the two entries.
        Assert.Equal("", Load(writer.AddAsset("a", typeof(Texture2D), Png()).Build()).LoadAsset<TextAsset>("a")!.Text);
    }

    /// <summary>
    /// Names must match in full and in case, and being an engine type is not enough:
    /// Engine.Transform resolves to null.
    /// </summary>
    [Theory]
    [InlineData("Engine.TextAsset", typeof(TextAsset))]
    [InlineData("Engine.Rendering.Texture2D", typeof(Texture2D))]
    [InlineData("Engine.GameObject", typeof(GameObject))]
    [InlineData("Engine.Content.AssetBundleManifest", typeof(AssetBundleManifest))]
    [InlineData("Engine.Transform", null)]
    [InlineData("System.IO.File", null)]
    [InlineData("texture2d", null)]
    public void AssetTypeNamesResolveOnlyThroughTheAllowList(string name, Type? expected) =>
        Assert.Equal(expected, AssetBundle.FindAssetType(name));

    /// <summary>
    /// Works on a copy, leaving the bytes passed in as they were.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, params byte[] values)
    {
        byte[] copy = bytes.ToArray();
        values.CopyTo(copy, at);
        return copy;
    }

    private static byte[] PatchInt(byte[] bytes, int at, int value)
    {
        byte[] copy = bytes.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}
