using Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Engine.Host;

/// <summary>
/// Glyph atlases per font face and pixel size, each holding the code points drawn at that size so far. Text is
/// rasterised at the smallest cached size at or above the size it is drawn (sizes above the largest are
/// scaled up from it), so large text keeps sharp edges. New code points are gathered before a frame draws;
/// an atlas is then built again with them, so glyphs load as text first needs them.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    [ProcessWide("a constant table, never written")]
    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256];

    private sealed class Atlas
    {
        public readonly HashSet<int> Codepoints = [];
        public readonly HashSet<int> Wanted = [];
        public byte[]? File;
        public Font Font;
    }

    private readonly Dictionary<(IFontFace Face, int Size), Atlas> atlases = [];

    /// <summary>The size text drawn at <paramref name="size"/> pixels is rasterised at.</summary>
    public static int AtlasSize(float size)
    {
        foreach (var candidate in Sizes)
            if (candidate >= size) return candidate;
        return Sizes[^1];
    }

    public void Want(IFontFace face, float size, int codepoint)
    {
        var atlas = Get(face, AtlasSize(size));
        if (!atlas.Codepoints.Contains(codepoint)) atlas.Wanted.Add(codepoint);
    }

    /// <summary>Builds again every atlas that has new code points.</summary>
    public void Load()
    {
        foreach (var ((face, size), atlas) in atlases)
        {
            if (atlas.Wanted.Count == 0 || face.FilePath is null) continue;
            atlas.Codepoints.UnionWith(atlas.Wanted);
            atlas.Wanted.Clear();
            atlas.File ??= SharedFile(face) ?? FontFileBytes(face);
            if (atlas.Font.Texture.Id != 0) Raylib.UnloadFont(atlas.Font);
            var codepoints = atlas.Codepoints.ToArray();
            atlas.Font = Build(atlas.File, size, codepoints);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>The atlas to draw the face's glyphs at this size from; the built-in font for the built-in face.</summary>
    public Font For(IFontFace face, float size)
    {
        if (face.FilePath is null) return Raylib.GetFontDefault();
        var font = Get(face, AtlasSize(size)).Font;
        return font.Texture.Id == 0 ? Raylib.GetFontDefault() : font;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
            if (atlas.Font.Texture.Id != 0) Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }

    private Atlas Get(IFontFace face, int size)
    {
        if (!atlases.TryGetValue((face, size), out var atlas)) atlases[(face, size)] = atlas = new Atlas();
        return atlas;
    }

    /// <summary>
    /// Rasterises the code points at the size and packs them with the skyline packer, whose atlas always holds
    /// every glyph (the library's default row packer can misplace glyphs of large sizes).
    /// </summary>
    private static unsafe Font Build(byte[] file, int size, int[] codepoints)
    {
        const int padding = 4;
        const int skylinePacking = 1;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Raylib_cs.Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, skylinePacking);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(image),
        };
        Raylib.UnloadImage(image);
        return font;
    }

    /// <summary>The face's file bytes if another size of it already read them.</summary>
    private byte[]? SharedFile(IFontFace face) =>
        atlases.FirstOrDefault(entry => entry.Key.Face == face && entry.Value.File is not null).Value?.File;

    private static byte[] FontFileBytes(IFontFace face)
    {
        var bytes = File.ReadAllBytes(face.FilePath!);
        return FontTables.IsCollection(bytes) ? FontTables.ExtractFace(bytes, face.FaceIndex) : bytes;
    }
}
