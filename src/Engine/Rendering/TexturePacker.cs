/*
 * Packs by trial: Pack orders the textures by height, then doubles a square side from 1 until
 * TryShelves places them all, and only then resizes the atlas and has Blit copy the pixels. The
 * places stay in unscaled pixels, indexed like the caller's list; Pack converts them to scaled
 * positions for Blit and to fractions for the returned rectangles.
 */
namespace Engine.Rendering;

/// <summary>Shelf packing of textures into one atlas, tallest first.</summary>
internal static class TexturePacker
{
    public static Rect[] Pack(Texture2D atlas, IReadOnlyList<Texture2D> textures, int padding, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxSize);
        if (textures.Count == 0)
        {
            atlas.Reinitialize(1, 1);
            return [];
        }
        var order = Enumerable.Range(0, textures.Count).OrderByDescending(i => textures[i].Height).ToArray();
        var size = 1;
        var place = new (int X, int Y)[textures.Count];
        while (!TryShelves(textures, order, padding, size, place)) size *= 2;
        // A packed side of 4096 with a maxSize of 2048 gives a scale of 0.5 and an atlas side of
        // 2048.
        var scale = size > maxSize ? (float)maxSize / size : 1f;
        var atlasSize = Math.Min(size, maxSize);
        atlas.Reinitialize(atlasSize, atlasSize);
        var rects = new Rect[textures.Count];
        for (var i = 0; i < textures.Count; i++)
        {
            var t = textures[i];
            Blit(t, atlas, place[i].X * scale, place[i].Y * scale, scale);
            // Dividing by the unscaled side gives the same fraction at either scale: 1024 of 4096
            // is 0.25, as is 512 of 2048.
            rects[i] = new Rect(place[i].X / (float)size, place[i].Y / (float)size, t.Width / (float)size, t.Height / (float)size);
        }
        // Blit writes into the pixel array directly, which leaves Version alone, so the finished
        // pixels need this call.
        atlas.Apply();
        return rects;
    }

    private static bool TryShelves(IReadOnlyList<Texture2D> textures, int[] order, int padding, int size, (int X, int Y)[] place)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var t = textures[i];
            if (t.Width > size || t.Height > size) return false;
            // Two 2x2 textures with padding 1 fail at side 4, where the second would start at y =
            // 3, but fit side by side at 8.
            if (x + t.Width > size)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }
            if (y + t.Height > size) return false;
            place[i] = (x, y);
            x += t.Width + padding;
            shelf = Math.Max(shelf, t.Height);
        }
        return true;
    }

    private static void Blit(Texture2D source, Texture2D atlas, float dx, float dy, float scale)
    {
        var w = Math.Max(1, (int)(source.Width * scale));
        var h = Math.Max(1, (int)(source.Height * scale));
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int ax = (int)dx + x, ay = (int)dy + y;
            if (ax >= atlas.Width || ay >= atlas.Height) continue;
            // Nearest-pixel sampling: at scale 0.5, column 3 reads source column 6.
            var sx = Math.Min(source.Width - 1, (int)(x / scale));
            var sy = Math.Min(source.Height - 1, (int)(y / scale));
            Array.Copy(source.Pixels, (sy * source.Width + sx) * 4, atlas.Pixels, (ay * atlas.Width + ax) * 4, 4);
        }
    }
}
