namespace Engine.Rendering;

/// <summary>
/// The rendering assets content describes in JSON, by file extension: pipelines, renderers, materials, volume
/// profiles and render textures. Resources load them by path and bundles carry them under their type names.
/// </summary>
public static class RenderAssetKinds
{
    [ProcessWide("a constant table, never written")]
    private static readonly Kind[] Kinds =
    [
        new(PipelineDescription.Extension, typeof(PipelineAsset), PipelineDescription.Read),
        new(RendererDescription.Extension, typeof(RendererData), RendererDescription.Read),
        new(MaterialDescription.Extension, typeof(Material), MaterialDescription.Read),
        new(VolumeProfileDescription.Extension, typeof(VolumeProfile), VolumeProfileDescription.Read),
        new(RenderTextureDescription.Extension, typeof(RenderTexture), RenderTextureDescription.Read),
    ];

    /// <summary>The asset a file describes: its name (the file name without the kind's extension) and type; null for other files.</summary>
    public static (string Name, Type Type)? AssetOf(string file)
    {
        var kind = Array.Find(Kinds, k => file.EndsWith(k.Extension, StringComparison.Ordinal));
        return kind is null ? null : (file[..^kind.Extension.Length], kind.Type);
    }

    internal static IEnumerable<Kind> All => Kinds;

    /// <summary>A kind of description: the extension of its files, the asset type and the reader (file for errors, asset name, bytes).</summary>
    internal sealed record Kind(string Extension, Type Type, Func<string, string, ReadOnlyMemory<byte>, EngineObject> Read)
    {
        /// <summary>The asset read from a resource file, named after the file.</summary>
        public EngineObject ReadFile(ResourceFile file)
        {
            string name = Path.GetFileName(file.Path);
            return Read(file.Path, name.EndsWith(Extension, StringComparison.Ordinal) ? name[..^Extension.Length] : Path.GetFileNameWithoutExtension(name), file.Bytes);
        }
    }
}
