using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Host;

/// <summary>
/// Turns a graphic into vertices in screen pixels for its cache: a mesh through the graphic's world matrix, a label
/// glyph by glyph from the font atlases, each glyph the quad the window library would draw for it.
/// </summary>
internal sealed unsafe class GraphicVertices(FontAtlases fonts)
{
    /// <summary>Fills the cache with the graphic's mesh, four vertices a quad (a lone triangle repeats its last corner).</summary>
    public static void FromMesh(Graphic graphic, GraphicDrawCache cache)
    {
        var mesh = graphic.Mesh;
        var vertices = mesh.VertexSpan;
        var indices = mesh.IndexSpan;
        var matrix = graphic.Transform.LocalToWorldMatrix;
        var tint = graphic.TintColor;
        var quads = IsQuadList(indices);
        cache.Reserve(quads ? indices.Length / 6 * 4 : indices.Length / 3 * 4);
        var output = cache.Vertices;
        var n = 0;
        if (quads)
        {
            for (var q = 0; q < indices.Length; q += 6)
                for (var corner = 0; corner < 4; corner++) output[n++] = Project(vertices[indices[q] + corner], matrix, tint);
        }
        else
        {
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                output[n++] = Project(vertices[indices[t]], matrix, tint);
                output[n++] = Project(vertices[indices[t + 1]], matrix, tint);
                output[n] = Project(vertices[indices[t + 2]], matrix, tint);
                output[n + 1] = output[n];
                n += 2;
            }
        }
        cache.VertexCount = n;
    }

    /// <summary>Fills the cache with the label's visible glyphs (bold ones twice, offset), in runs of one font texture.</summary>
    public void FromLabel(Label label, GraphicDrawCache cache)
    {
        var glyphs = label.Glyphs;
        var rect = label.RectTransform.Rect;
        var matrix = label.Transform.LocalToWorldMatrix;
        var scale = label.Transform.LossyScale.X;
        var tint = label.TintColor;
        cache.Reserve(glyphs.Count * 8);
        foreach (var g in glyphs)
        {
            if (!g.IsVisible) continue;
            var size = g.Style.Size * scale;
            var font = fonts.For(g.Face, size);
            var at = Project(new Vector2(rect.X + g.X, rect.Y + g.Top), matrix) + BuiltInCentring(g, font, size);
            var color = ToRl(g.Style.Color * tint);
            AddGlyph(cache, font, g.Codepoint, at, size, color);
            if (g.Style.Bold) AddGlyph(cache, font, g.Codepoint, at + new Vector2(Math.Max(1, size / 24), 0), size, color);
        }
    }

    /// <summary>
    /// The built-in font's glyphs are narrower than the fixed cell the layout gives them: each is centred in
    /// its cell, so letters stand evenly spaced.
    /// </summary>
    public static Vector2 BuiltInCentring(PlacedGlyph glyph, Font font, float size)
    {
        if (glyph.Face.FilePath is not null || font.BaseSize == 0) return Vector2.Zero;
        var drawn = Raylib.GetGlyphAtlasRec(font, glyph.Codepoint).Width * size / font.BaseSize;
        return new Vector2((glyph.Face.Advance(glyph.Codepoint, size) - drawn) / 2, 0);
    }

    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// The quad of one glyph where the window library places it: its atlas cell scaled from the font's size. The library's
    /// quad takes the whole padding around the cell; this one takes one texel of it, which is all a bilinear sample can
    /// reach of the cell, so it draws the same pixels (the rest of the padding is clear, and clear pixels are discarded).
    /// </summary>
    private static void AddGlyph(GraphicDrawCache cache, Font font, int codepoint, Vector2 at, float size, RlColor color)
    {
        var texture = font.Texture;
        if (texture.Id == 0 || font.Glyphs == null || font.Recs == null) return;
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var scaleFactor = size / font.BaseSize;
        var glyph = font.Glyphs[index];
        var cell = font.Recs[index];
        var margin = Math.Min(font.GlyphPadding, 1f);
        var x = at.X + glyph.OffsetX * scaleFactor - margin * scaleFactor;
        var y = at.Y + glyph.OffsetY * scaleFactor - margin * scaleFactor;
        var width = (cell.Width + 2.0f * margin) * scaleFactor;
        var height = (cell.Height + 2.0f * margin) * scaleFactor;
        var u0 = (cell.X - margin) / texture.Width;
        var v0 = (cell.Y - margin) / texture.Height;
        var u1 = (cell.X - margin + (cell.Width + 2.0f * margin)) / texture.Width;
        var v1 = (cell.Y - margin + (cell.Height + 2.0f * margin)) / texture.Height;
        var start = cache.VertexCount;
        var output = cache.Vertices;
        output[start] = new ScreenVertex(x, y, u0, v0, color);
        output[start + 1] = new ScreenVertex(x, y + height, u0, v1, color);
        output[start + 2] = new ScreenVertex(x + width, y + height, u1, v1, color);
        output[start + 3] = new ScreenVertex(x + width, y, u1, v0, color);
        cache.VertexCount = start + 4;
        if (cache.Runs.Count > 0 && cache.Runs[^1].Texture == texture.Id)
        {
            var run = cache.Runs[^1];
            cache.Runs[^1] = (run.Texture, run.Start, run.Count + 4);
        }
        else
            cache.Runs.Add((texture.Id, start, 4));
    }

    /// <summary>Whether the indices are whole quads as <see cref="VertexHelper.AddQuad"/> lays them out, so four corners draw each.</summary>
    private static bool IsQuadList(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 6 != 0) return false;
        for (var q = 0; q < indices.Length; q += 6)
        {
            var s = indices[q];
            if (indices[q + 1] != s + 1 || indices[q + 2] != s + 2 || indices[q + 3] != s + 2 || indices[q + 4] != s + 3 || indices[q + 5] != s)
                return false;
        }
        return true;
    }

    private static ScreenVertex Project(in UIVertex vertex, in Matrix4x4 matrix, Color tint) => new(
        vertex.Position.X * matrix.M11 + vertex.Position.Y * matrix.M21 + matrix.M41,
        vertex.Position.X * matrix.M12 + vertex.Position.Y * matrix.M22 + matrix.M42,
        vertex.UV.X, vertex.UV.Y, ToRl(vertex.Color * tint));

    private static Vector2 Project(Vector2 local, Matrix4x4 matrix)
    {
        var world = Vector3.Transform(new Vector3(local, 0), matrix);
        return new Vector2(world.X, world.Y);
    }
}
