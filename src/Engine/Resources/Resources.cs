using System.Collections.Concurrent;
using System.Text;
using Engine.Content;

namespace Engine;

/// <summary>
/// Loads the player's content by resource path. A path may leave out the file's extension: the
/// exact name is tried first, then the name with each extension the kind of content accepts.
/// Kinds beyond text and bytes (templates, pictures) come from registered loaders and are loaded once.
/// </summary>
public static class Resources
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml", ".lua"];
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly ConcurrentDictionary<Type, ResourceLoader> Loaders = new();
    private static readonly ConcurrentDictionary<(Type, string), object> Loaded = new();
    private static IContentSource _source = new EmptyContentSource();

    /// <summary>Reads content from the given source from now on (the player's content folder or archive).</summary>
    public static void UseSource(IContentSource source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        Loaded.Clear();
    }

    /// <summary>The text (UTF-8, a byte-order mark skipped) of the resource, or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        ResourceFile? file = Find(path, TextExtensions);
        if (file is null)
            return null;
        try
        {
            ReadOnlySpan<byte> bytes = file.Bytes;
            return Utf8.GetString(bytes.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"The resource {file.Path} is not UTF-8 text.", e);
        }
    }

    /// <summary>The bytes of the resource, or null when there is none.</summary>
    public static byte[]? LoadBytes(string path) => Find(path, TextExtensions)?.Bytes;

    /// <summary>
    /// The resource as a <typeparamref name="T"/>, made by the loader registered for that type, or null
    /// when there is no such file. The same path gives the same object until the source changes.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class
    {
        if (!Loaders.TryGetValue(typeof(T), out ResourceLoader? loader))
            throw new InvalidOperationException($"No resource loader is registered for {typeof(T).Name}.");
        if (Loaded.TryGetValue((typeof(T), path), out object? cached))
            return (T)cached;
        ResourceFile? file = Find(path, loader.Extensions);
        if (file is null)
            return null;
        return (T)Loaded.GetOrAdd((typeof(T), path), loader.Load(file));
    }

    /// <summary>Makes <see cref="Load{T}"/> answer for <typeparamref name="T"/>: files with one of the extensions, read by <paramref name="load"/>.</summary>
    public static void RegisterLoader<T>(IReadOnlyList<string> extensions, Func<ResourceFile, T> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        Loaders[typeof(T)] = new ResourceLoader(extensions.ToArray(), file => load(file));
    }

    internal static void Reset()
    {
        _source = new EmptyContentSource();
        Loaded.Clear();
    }

    private static ResourceFile? Find(string path, IEnumerable<string> extensions)
    {
        ContentPath.Check(path);
        foreach (string candidate in extensions.Prepend("").Select(extension => path + extension))
        {
            using Stream? stream = _source.Open(candidate);
            if (stream is null)
                continue;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return new ResourceFile(candidate, bytes.ToArray());
        }
        return null;
    }

    private sealed record ResourceLoader(string[] Extensions, Func<ResourceFile, object> Load);
}
