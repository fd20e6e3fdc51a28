using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Loads the player's content by resource path. A path may leave out the file's extension: the
/// exact name is tried first, then the name with each extension the kind of content accepts.
/// Kinds beyond plain text and bytes (templates, text assets, pictures as <see cref="Texture2D"/>) come from registered loaders
/// and are loaded once per path.
/// </summary>
[WorldState(StateLifetime.Process)]
public static partial class Resources
{
    [ProcessWide("a constant table, never written")]
    internal static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml", ".lua"];

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    [ProcessWide("loaders registered by kind while the process sets up")]
    private static readonly ConcurrentDictionary<Type, ResourceLoader> Loaders = new();
    // Keyed by a reference type, so that the tables run the runtime's precompiled code rather than code compiled at start.
    private static readonly ConcurrentDictionary<LoadKey, object> Loaded = new();
    private static readonly ConditionalWeakTable<object, string> PathsOfLoaded = new();
    private static readonly Lock LoadGate = new();
    private static readonly HashSet<LoadKey> Loading = [];
    private static IContentSource source = new EmptyContentSource();

    static Resources()
    {
        RegisterLoader([TemplateFile.Extension], TemplateFile.Read);
        RegisterLoader(TextExtensions, file => new TextAsset(Path.GetFileNameWithoutExtension(file.Path), file.Bytes));
        RegisterLoader(PictureFile.Extensions, PictureFile.Read);
        RegisterLoader([ShaderVariantFile.Extension], ShaderVariantFile.Read);
        foreach (var kind in RenderAssetKinds.All)
            RegisterLoader(kind.Type, [kind.Extension], kind.ReadFile);
    }

    /// <summary>Reads content from the given source from now on (the player's content folder or archive).</summary>
    public static void UseSource(IContentSource source)
    {
        Resources.source = source ?? throw new ArgumentNullException(nameof(source));
        Loaded.Clear();
    }

    /// <summary>The text (UTF-8, a byte-order mark skipped) of the resource, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        ResourceFile? file = Find(path, TextExtensions);
        return file is null ? null : DecodeText(file);
    }

    /// <summary>Whether the content lists a file at exactly this path, whether or not its data can be read.</summary>
    public static bool IsListed(string path)
    {
        ContentPath.Check(path);
        return source.Exists(path);
    }

    /// <summary>The bytes of the resource, or null when there is none.</summary>
    public static byte[]? LoadBytes(string path) => Find(path, TextExtensions)?.Bytes;

    /// <summary>A scene object template (a template description), or null when there is none. Instantiate it to use it.</summary>
    public static GameObject? LoadTemplate(string path) => Load<GameObject>(path);

    /// <summary>
    /// The resource as a <typeparamref name="T"/>, made by the loader registered for that type, or null
    /// when there is no such file. The same path gives the same object until the source changes.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => (T?)Load(typeof(T), path);

    /// <inheritdoc cref="Load{T}"/>
    public static object? Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!Loaders.TryGetValue(type, out ResourceLoader? loader))
            throw new InvalidOperationException($"No resource loader is registered for {type.Name}.");
        lock (LoadGate)
        {
            var key = new LoadKey(type, path);
            if (Loaded.TryGetValue(key, out object? cached))
                return cached;
            ResourceFile? file = Find(path, loader.Extensions);
            if (file is null)
                return null;
            if (!Loading.Add(key))
                throw new InvalidDataException($"The resource {file.Path} refers back to itself while it loads.");
            try
            {
                object loaded = loader.Load(file);
                Loaded[key] = loaded;
                PathsOfLoaded.AddOrUpdate(loaded, path);
                return loaded;
            }
            finally
            {
                Loading.Remove(key);
            }
        }
    }

    /// <summary>Makes <see cref="Load{T}"/> answer for <typeparamref name="T"/>: files with one of the extensions, read by <paramref name="load"/>.</summary>
    public static void RegisterLoader<T>(IReadOnlyList<string> extensions, Func<ResourceFile, T> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        RegisterLoader(typeof(T), extensions, file => load(file));
    }

    private static void RegisterLoader(Type type, IReadOnlyList<string> extensions, Func<ResourceFile, object> load)
    {
        Loaders[type] = new ResourceLoader(extensions.ToArray(), load);
        Remember(type);
    }

    /// <summary>Whether resources of exactly this type can be loaded.</summary>
    public static bool CanLoad(Type type) => Loaders.ContainsKey(type);

    /// <summary>The resource path an object was loaded from, or null when it did not come from <see cref="Load{T}"/>.</summary>
    public static string? PathOf(object loaded) => PathsOfLoaded.TryGetValue(loaded, out string? path) ? path : null;

    internal static string DecodeText(ResourceFile file)
    {
        try
        {
            return Utf8.GetString(ByteOrderMark.Skip(file.Bytes.AsSpan()));
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"The resource {file.Path} is not UTF-8 text.", e);
        }
    }

    internal static void Reset()
    {
        source = new EmptyContentSource();
        Loaded.Clear();
        PathsOfLoaded.Clear();
        lock (LoadGate)
            Loading.Clear();
    }

    private static ResourceFile? Find(string path, IEnumerable<string> extensions)
    {
        ContentPath.Check(path);
        foreach (string candidate in extensions.Prepend("").Select(extension => path + extension))
        {
            using Stream? stream = source.Open(candidate);
            if (stream is null)
                continue;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return new ResourceFile(candidate, bytes.ToArray());
        }
        return null;
    }

    private sealed record ResourceLoader(string[] Extensions, Func<ResourceFile, object> Load);

    private sealed record LoadKey(Type Type, string Path);
}
