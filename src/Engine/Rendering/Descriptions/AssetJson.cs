using System.Text.Json;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// One rendering asset description being read: its JSON, member checks and field values, every fault a
/// <see cref="ContentFormatException"/> naming the file and the place.
/// </summary>
internal sealed class AssetJson : IDisposable
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    private readonly JsonDocument document;

    public AssetJson(string file, ReadOnlyMemory<byte> bytes)
    {
        File = file;
        Values = new FieldValueReader(file, new Dictionary<int, EngineObject>());
        try
        {
            document = JsonDocument.Parse(bytes[(bytes.Length - ByteOrderMark.Skip(bytes.Span).Length)..], Options);
        }
        catch (JsonException e)
        {
            throw new ContentFormatException(file, $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", "not valid JSON: " + e.Message, e);
        }
    }

    public string File { get; }

    public FieldValueReader Values { get; }

    public JsonElement Root => document.RootElement;

    public ContentFormatException Fault(string place, string problem, Exception? inner = null) => Values.Fault(place, problem, inner);

    /// <summary>The object at the place, refused when it has a member not in <paramref name="allowed"/>.</summary>
    public JsonElement Object(JsonElement json, string place, params string[] allowed)
    {
        Values.Expect(json, JsonValueKind.Object, place, "an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty member in json.EnumerateObject())
        {
            if (Array.IndexOf(allowed, member.Name) < 0)
                throw Fault(place + "." + member.Name, $"unknown member (expected one of {string.Join(", ", allowed)}).");
            if (!seen.Add(member.Name))
                throw Fault(place + "." + member.Name, "the member is given twice.");
        }
        return json;
    }

    /// <summary>The member read as a <typeparamref name="T"/>, or <paramref name="fallback"/> when it is absent.</summary>
    public T Optional<T>(JsonElement json, string name, string place, T fallback) =>
        json.TryGetProperty(name, out JsonElement value) ? (T)Values.Read(value, typeof(T), place + "." + name)! : fallback;

    public string RequiredText(JsonElement json, string name, string place)
    {
        if (!json.TryGetProperty(name, out JsonElement value))
            throw Fault(place, $"the member \"{name}\" is missing.");
        return Values.Expect(value, JsonValueKind.String, place + "." + name, "a string").GetString() is { Length: > 0 } text
            ? text
            : throw Fault(place + "." + name, "expected a name, found an empty string.");
    }

    /// <summary>The elements of an optional array member; none when it is absent.</summary>
    public (JsonElement Item, string Place)[] Items(JsonElement json, string name, string place)
    {
        if (!json.TryGetProperty(name, out JsonElement array))
            return [];
        Values.Expect(array, JsonValueKind.Array, place + "." + name, "an array");
        var items = new (JsonElement Item, string Place)[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            items[i] = (item, $"{place}.{name}[{i}]");
            i++;
        }
        return items;
    }

    /// <summary>The members of an optional object member; none when it is absent.</summary>
    public (string Name, JsonElement Value, string Place)[] Entries(JsonElement json, string name, string place)
    {
        if (!json.TryGetProperty(name, out JsonElement map))
            return [];
        Values.Expect(map, JsonValueKind.Object, place + "." + name, "an object");
        var entries = new (string Name, JsonElement Value, string Place)[map.GetPropertyCount()];
        int i = 0;
        foreach (JsonProperty member in map.EnumerateObject())
            entries[i++] = (member.Name, member.Value, $"{place}.{name}.{member.Name}");
        return entries;
    }

    /// <summary>A resource of the type at the path a string member gives, loaded through <see cref="Resources"/>.</summary>
    public T LoadResource<T>(JsonElement json, string place)
        where T : class
    {
        string path = Values.Expect(json, JsonValueKind.String, place, "a resource path").GetString()!;
        try
        {
            return Resources.Load<T>(path) ?? throw Fault(place, $"there is no {typeof(T).Name} resource \"{path}\".");
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or InvalidOperationException)
        {
            throw Fault(place, $"the {typeof(T).Name} resource \"{path}\" cannot be loaded: {e.Message}", e);
        }
    }

    /// <summary>A new object of the registered type that <paramref name="name"/> names, which must be a <typeparamref name="TBase"/>.</summary>
    public TBase Create<TBase>(string name, string place)
        where TBase : class
    {
        Type type = TypeRegistry.Find<TBase>(name) ?? throw Fault(place, $"\"{name}\" names no registered {typeof(TBase).Name} type.");
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw Fault(place, $"{name} cannot be made from a description.");
        return (TBase)Activator.CreateInstance(type)!;
    }

    public void Dispose() => document.Dispose();
}
