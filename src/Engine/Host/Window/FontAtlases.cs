using Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Engine.Host;

/// <summary>
/// One glyph atlas per font face, holding the code points drawn so far. New code points are gathered before a
/// frame draws; the atlas is then built again with them, so glyphs load as text first needs them.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    public const int BaseSize = 48;

    private sealed class Atlas
    {
        public readonly HashSet<int> Codepoints = [];
        public readonly HashSet<int> Wanted = [];
        public byte[]? File;
        public string FileType = ".ttf";
        public Font Font;
    }

    private readonly Dictionary<IFontFace, Atlas> atlases = [];

    public void Want(IFontFace face, int codepoint)
    {
        var atlas = Get(face);
        if (!atlas.Codepoints.Contains(codepoint)) atlas.Wanted.Add(codepoint);
    }

    /// <summary>Builds again every atlas that has new code points.</summary>
    public void Load()
    {
        foreach (var (face, atlas) in atlases)
        {
            if (atlas.Wanted.Count == 0 || face.FilePath is null) continue;
            atlas.Codepoints.UnionWith(atlas.Wanted);
            atlas.Wanted.Clear();
            atlas.File ??= FontFileBytes(face);
            if (atlas.Font.Texture.Id != 0) Raylib.UnloadFont(atlas.Font);
            var codepoints = atlas.Codepoints.ToArray();
            atlas.Font = Raylib.LoadFontFromMemory(atlas.FileType, atlas.File, BaseSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>The atlas to draw the face's glyphs from; the built-in font for the built-in face.</summary>
    public Font For(IFontFace face) => face.FilePath is null || Get(face).Font.Texture.Id == 0 ? Raylib.GetFontDefault() : Get(face).Font;

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
            if (atlas.Font.Texture.Id != 0) Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }

    private Atlas Get(IFontFace face)
    {
        if (!atlases.TryGetValue(face, out var atlas)) atlases[face] = atlas = new Atlas();
        return atlas;
    }

    private static byte[] FontFileBytes(IFontFace face)
    {
        var bytes = File.ReadAllBytes(face.FilePath!);
        return FontTables.IsCollection(bytes) ? FontTables.ExtractFace(bytes, face.FaceIndex) : bytes;
    }
}
