using System.Runtime.InteropServices;
using Engine.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Engine.Host;

/// <summary>
/// Glyphs per font face and pixel size, each set holding the code points drawn at that size so far, all packed
/// into one texture so that text of every face and size draws in one batch. Text is rasterised at the smallest
/// cached size at or above the size it is drawn (sizes above the largest are scaled up from it), so large text
/// keeps sharp edges. New code points are gathered before a frame draws; their glyphs are then rasterised and
/// the texture packed again, so glyphs load as text first needs them.
/// </summary>
internal sealed unsafe class FontAtlases : IDisposable
{
    private const int Padding = 4;
    private const int SkylinePacking = 1;

    [ProcessWide("a constant table, never written")]
    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256];

    private sealed class GlyphSet(int size)
    {
        public readonly int Size = size;
        public readonly HashSet<int> Codepoints = [];
        public readonly HashSet<int> Wanted = [];
        public GlyphInfo* Glyphs;
        public int Count;
        public Font Font;
    }

    private readonly Dictionary<(IFontFace Face, int Size), GlyphSet> sets = [];
    private readonly Dictionary<IFontFace, byte[]> files = [];
    private Texture2D texture;
    private Raylib_cs.Rectangle* recs;

    /// <summary>Moves on each time the glyphs are packed again, which moves them in the texture.</summary>
    public int Version { get; private set; }

    /// <summary>The size text drawn at <paramref name="size"/> pixels is rasterised at.</summary>
    public static int AtlasSize(float size)
    {
        foreach (var candidate in Sizes)
            if (candidate >= size) return candidate;
        return Sizes[^1];
    }

    public void Want(IFontFace face, float size, int codepoint)
    {
        var set = Get(face, AtlasSize(size));
        if (!set.Codepoints.Contains(codepoint)) set.Wanted.Add(codepoint);
    }

    /// <summary>Rasterises the glyphs of every set with new code points, then packs the texture again.</summary>
    public void Load()
    {
        var changed = false;
        foreach (var ((face, size), set) in sets)
        {
            if (set.Wanted.Count == 0 || face.FilePath is null) continue;
            set.Codepoints.UnionWith(set.Wanted);
            set.Wanted.Clear();
            Rasterise(set, FileOf(face));
            changed = true;
        }
        if (changed) Pack();
    }

    /// <summary>The font to draw the face's glyphs at this size with; the built-in font for the built-in face.</summary>
    public Font For(IFontFace face, float size)
    {
        if (face.FilePath is null) return Raylib.GetFontDefault();
        var font = Get(face, AtlasSize(size)).Font;
        return font.Texture.Id == 0 ? Raylib.GetFontDefault() : font;
    }

    public void Dispose()
    {
        foreach (var set in sets.Values)
            if (set.Glyphs != null) Raylib.UnloadFontData(set.Glyphs, set.Count);
        sets.Clear();
        ReleaseTexture();
    }

    private GlyphSet Get(IFontFace face, int size)
    {
        if (!sets.TryGetValue((face, size), out var set)) sets[(face, size)] = set = new GlyphSet(size);
        return set;
    }

    private byte[] FileOf(IFontFace face)
    {
        if (!files.TryGetValue(face, out var bytes))
        {
            bytes = File.ReadAllBytes(face.FilePath!);
            files[face] = bytes = FontTables.IsCollection(bytes) ? FontTables.ExtractFace(bytes, face.FaceIndex) : bytes;
        }
        return bytes;
    }

    private static void Rasterise(GlyphSet set, byte[] file)
    {
        if (set.Glyphs != null) Raylib.UnloadFontData(set.Glyphs, set.Count);
        var codepoints = set.Codepoints.ToArray();
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            set.Glyphs = Raylib.LoadFontData(data, file.Length, set.Size, points, codepoints.Length, FontType.Default);
        set.Count = set.Glyphs == null ? 0 : codepoints.Length;
    }

    /// <summary>
    /// Packs the glyphs of every set into one texture with the skyline packer, whose atlas always holds every
    /// glyph (the library's default row packer can misplace glyphs of large sizes), and points each set's font at
    /// its glyphs' places in it.
    /// </summary>
    private void Pack()
    {
        var loaded = sets.Values.Where(s => s.Count > 0).ToList();
        if (loaded.Count == 0) return;
        var total = loaded.Sum(s => s.Count);
        var all = (GlyphInfo*)NativeMemory.Alloc((nuint)total, (nuint)sizeof(GlyphInfo));
        var at = 0;
        foreach (var set in loaded)
        {
            new Span<GlyphInfo>(set.Glyphs, set.Count).CopyTo(new Span<GlyphInfo>(all + at, set.Count));
            at += set.Count;
        }
        Raylib_cs.Rectangle* packed;
        var image = Raylib.GenImageFontAtlas(all, &packed, total, loaded.Max(s => s.Size), Padding, SkylinePacking);
        NativeMemory.Free(all);
        ReleaseTexture();
        Version++;
        recs = packed;
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        at = 0;
        foreach (var set in loaded)
        {
            set.Font = new Font { BaseSize = set.Size, GlyphCount = set.Count, GlyphPadding = Padding, Glyphs = set.Glyphs, Recs = recs + at, Texture = texture };
            at += set.Count;
        }
    }

    private void ReleaseTexture()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        if (recs != null) Raylib.MemFree(recs);
        texture = default;
        recs = null;
    }
}
