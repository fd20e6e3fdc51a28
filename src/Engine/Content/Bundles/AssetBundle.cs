using Engine.Scripting;

namespace Engine.Content;

/// <summary>
/// A loaded bundle: named, typed assets and scenes read from one bundle file. Assets are made on first load
/// and shared afterwards. While a bundle is loaded its scenes can be loaded by name through the
/// <see cref="SceneManager"/>. <see cref="Unload"/> ends it; an unloaded bundle reads as "does not exist".
/// Main thread only.
/// </summary>
[ScriptFacing]
[WorldState]
public sealed class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> Loaded = [];

    private readonly AssetBundleEntry[] entries;
    private readonly Dictionary<AssetBundleEntry, EngineObject> assets = new(ReferenceEqualityComparer.Instance);

    private AssetBundle(AssetBundleEntry[] entries) => this.entries = entries;

    /// <summary>The bundles loaded now, oldest first.</summary>
    public static IReadOnlyList<AssetBundle> AllLoaded => Loaded;

    public string[] GetAllAssetNames() => entries.Where(e => e.Kind == AssetBundleEntryKind.Asset).Select(e => e.Name).ToArray();

    public string[] GetAllScenePaths() => entries.Where(e => e.Kind == AssetBundleEntryKind.Scene).Select(e => e.Name).ToArray();

    /// <summary>The asset type a bundle can carry under this registered name, or null: the allow-list scripts name types from.</summary>
    public static Type? FindAssetType(string typeName) => AssetReaders.Resolve(typeName ?? throw new ArgumentNullException(nameof(typeName)));

    /// <summary>A bundle built from the whole stream, or null (with the reason on the console) when the bytes are no bundle.</summary>
    public static AssetBundle? LoadFromStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            return FromBytes(BundleBytes.ReadAll(stream));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return Refuse(e);
        }
    }

    /// <summary>Starts building a bundle from the stream over the coming frames; the stream must stay open until the request is done.</summary>
    public static AssetBundleCreateRequest LoadFromStreamAsync(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var request = new AssetBundleCreateRequest(stream);
        ContentOperations.Add(request);
        return request;
    }

    /// <summary>
    /// The asset named <paramref name="name"/> that is a <paramref name="type"/> (<see cref="EngineObject"/> for any
    /// type), or null when the bundle holds none, holds it as another type, or is unloaded. A damaged asset is null too,
    /// with the reason on the console.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
            return null;
        foreach (AssetBundleEntry entry in entries)
        {
            if (entry.Kind != AssetBundleEntryKind.Asset || entry.Name != name)
                continue;
            if (AssetReaders.Resolve(entry.TypeName) is not { } stored || !type.IsAssignableFrom(stored))
                continue;
            return LoadEntry(entry, stored);
        }
        return null;
    }

    public T? LoadAsset<T>(string name)
        where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads the asset in a later frame; the request's asset is null when <see cref="LoadAsset(string, Type)"/> would be.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest(this, name, type);
        ContentOperations.Add(request);
        return request;
    }

    /// <summary>Ends the bundle; with <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed)
            return;
        if (unloadAllLoadedObjects)
        {
            foreach (EngineObject asset in assets.Values)
                DestroyImmediate(asset);
        }
        assets.Clear();
        Loaded.Remove(this);
        DestroyImmediate(this);
    }

    /// <summary>The builder of a scene that a loaded bundle carries, the newest bundle first; null when none does.</summary>
    internal static Action<Scene>? FindScene(string sceneName)
    {
        for (int i = Loaded.Count - 1; i >= 0; i--)
        {
            AssetBundleEntry? entry = Loaded[i].entries.FirstOrDefault(e => e.Kind == AssetBundleEntryKind.Scene && e.Name == sceneName);
            if (entry is not null)
            {
                ReadOnlyMemory<byte> description = entry.Data;
                return scene =>
                {
                    try
                    {
                        ContentDescriptions.ReadSceneInto(sceneName, description, scene);
                    }
                    catch (Exception e) when (e is ContentFormatException or InvalidDataException or IOException)
                    {
                        throw new SceneLoadException(sceneName, "a loaded bundle", e.Message, e);
                    }
                };
            }
        }
        return null;
    }

    internal static AssetBundle FromBytes(byte[] bytes)
    {
        var bundle = new AssetBundle(AssetBundleReader.Read(bytes));
        Loaded.Add(bundle);
        return bundle;
    }

    internal static AssetBundle? Refuse(Exception reason)
    {
        EngineConsole.LogWarning("The stream holds no bundle: " + reason.Message);
        return null;
    }

    internal static void Reset() => Loaded.Clear();

    internal override void DestroyNow()
    {
        Loaded.Remove(this);
        base.DestroyNow();
    }

    private EngineObject? LoadEntry(AssetBundleEntry entry, Type type)
    {
        if (assets.TryGetValue(entry, out EngineObject? loaded) && IsAlive(loaded))
            return loaded;
        try
        {
            loaded = AssetReaders.Read(type, entry.Name, entry.Data);
        }
        catch (Exception e) when (e is InvalidDataException or ContentFormatException)
        {
            EngineConsole.LogWarning($"The asset {entry.Name} of the bundle is damaged: {e.Message}");
            return null;
        }
        assets[entry] = loaded;
        return loaded;
    }
}
