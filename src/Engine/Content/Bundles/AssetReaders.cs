using System.Collections.Frozen;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>The asset types a bundle can carry, each with the reader that makes the asset from its stored bytes.</summary>
internal static class AssetReaders
{
    private static readonly FrozenDictionary<Type, Func<string, ReadOnlyMemory<byte>, EngineObject>> Readers = RenderAssetKinds.All
        .Select(kind => KeyValuePair.Create(kind.Type, (Func<string, ReadOnlyMemory<byte>, EngineObject>)((name, data) => kind.Read(name, name, data))))
        .Concat(new Dictionary<Type, Func<string, ReadOnlyMemory<byte>, EngineObject>>
    {
        [typeof(TextAsset)] = (name, data) => new TextAsset(name, data.ToArray()),
        [typeof(Texture2D)] = ReadPicture,
        [typeof(GameObject)] = (name, data) => DescriptionReader.Read(name, data, DescriptionKind.Template)[0],
        [typeof(AssetBundleManifest)] = (name, data) => AssetBundleManifest.Read(name, data),
        [typeof(CompatibilityAssetBundleManifest)] = (name, data) => CompatibilityAssetBundleManifest.Read(name, data),
    }).ToFrozenDictionary();

    public static bool CanRead(Type type) => Readers.ContainsKey(type);

    /// <summary>The asset made from the bytes; damage is an <see cref="InvalidDataException"/> or a <see cref="ContentFormatException"/>.</summary>
    public static EngineObject Read(Type type, string name, ReadOnlyMemory<byte> data)
    {
        EngineObject asset = Readers[type](name, data);
        asset.Name = name;
        return asset;
    }

    /// <summary>The registered asset type a bundle entry names, or null when it names none a bundle can carry.</summary>
    public static Type? Resolve(string typeName) => TypeRegistry.Find(typeName) is { } type && CanRead(type) ? type : null;

    private static Texture2D ReadPicture(string name, ReadOnlyMemory<byte> data)
    {
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(data.Span))
            throw new InvalidDataException($"the picture {name} is not a PNG or JPEG picture.");
        return texture;
    }
}
