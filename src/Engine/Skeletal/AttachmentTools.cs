using System.Numerics;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.Skeletal;

/// <summary>
/// Attachments made from sprites, and skins repacked into one atlas. Premultiplied copies of sprite pictures are
/// cached per sprite until <see cref="ClearCache"/>, so repeated changes reuse them.
/// </summary>
[ScriptFacing]
[WorldState]
public static class AttachmentTools
{
    private static readonly Dictionary<Sprite, Texture2D> PremultipliedCopies = [];

    internal static void Reset() => PremultipliedCopies.Clear();

    public static void ClearCache() => PremultipliedCopies.Clear();

    /// <summary>A region of a premultiplied copy of the sprite's picture, drawn with a new material of <paramref name="shader"/> (or a copy of <paramref name="propertySource"/>).</summary>
    public static RegionAttachment ToRegionAttachmentPMAClone(Sprite sprite, Shader? shader, Material? propertySource = null, float rotation = 0)
    {
        var copy = Premultiplied(sprite);
        var material = propertySource is null ? new Material(shader) : new Material(propertySource);
        material.MainTexture = copy;
        return new RegionAttachment(sprite.Name)
        {
            Texture = copy, Width = sprite.Rect.Width, Height = sprite.Rect.Height, Material = material, Rotation = rotation,
        };
    }

    /// <summary>A region of the sprite's own picture on <paramref name="page"/>.</summary>
    public static RegionAttachment ToRegionAttachment(Sprite sprite, AtlasPage page, float rotation = 0) => new(sprite.Name)
    {
        Texture = sprite.Texture,
        Region = RegionOf(sprite),
        Width = sprite.Rect.Width,
        Height = sprite.Rect.Height,
        Material = page.Material,
        Rotation = rotation,
    };

    public static AtlasPage ToAtlasPage(Material material) => new(material.Name, material);

    /// <summary>
    /// A copy of <paramref name="template"/> that shows the sprite (premultiplied): a mesh becomes a linked mesh of
    /// the template, at the sprite's size, its coordinates shifted by the sprite's pivot, the template's scale kept.
    /// </summary>
    public static Attachment GetRemappedClone(Attachment template, Sprite sprite, Material propertySource)
    {
        var picture = Premultiplied(sprite);
        var material = new Material(propertySource) { MainTexture = picture };
        if (template is not TexturedAttachment textured) return template.Copy();
        var clone = (TexturedAttachment)textured.Copy();
        clone.Texture = picture;
        clone.Region = new Rect(0, 0, 1, 1);
        clone.Width = sprite.Rect.Width;
        clone.Height = sprite.Rect.Height;
        clone.Material = material;
        if (clone is MeshAttachment mesh)
        {
            mesh.ParentMesh = (MeshAttachment)template;
            var shift = sprite.Pivot / new Vector2(sprite.Rect.Width, sprite.Rect.Height) - new Vector2(0.5f);
            mesh.RegionUVs = mesh.RegionUVs.Select(uv => uv + shift).ToArray();
        }
        return clone;
    }

    /// <summary>
    /// The skin's textured attachments moved into one atlas (at most <paramref name="maxSize"/> square, the given
    /// padding, 8-bit RGBA, no mipmaps) drawn with a copy of <paramref name="propertySource"/>; other attachments are kept as they are.
    /// </summary>
    public static Skin GetRepackedSkin(Skin source, string newName, Material propertySource, out Material material, out Texture2D texture,
        int maxSize = 1024, int padding = 2)
    {
        var entries = source.Attachments.ToList();
        var pictures = entries.Select(e => e.Attachment is TexturedAttachment { Texture: { } t } a ? Cropped(t, a.Region) : null).ToList();
        var packed = pictures.OfType<Texture2D>().ToList();
        texture = new Texture2D(1, 1, TextureFormat.RGBA32, mipmaps: false) { Name = newName };
        var rects = texture.PackTextures(packed, padding, maxSize);
        material = new Material(propertySource) { Name = newName, MainTexture = texture };
        var skin = new Skin(newName);
        var next = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var (slot, name, attachment) = entries[i];
            if (pictures[i] is null)
            {
                skin.SetAttachment(slot, name, attachment);
                continue;
            }
            var moved = (TexturedAttachment)attachment.Copy();
            moved.Texture = texture;
            moved.Region = rects[next++];
            moved.Material = material;
            skin.SetAttachment(slot, name, moved);
        }
        return skin;
    }

    private static Rect RegionOf(Sprite sprite) => new(sprite.Rect.X / sprite.Texture.Width, sprite.Rect.Y / sprite.Texture.Height,
        sprite.Rect.Width / sprite.Texture.Width, sprite.Rect.Height / sprite.Texture.Height);

    private static Texture2D Premultiplied(Sprite sprite)
    {
        if (PremultipliedCopies.TryGetValue(sprite, out var cached)) return cached;
        var copy = Cropped(sprite.Texture, RegionOf(sprite));
        var pixels = copy.GetPixels();
        for (var p = 0; p < pixels.Length; p++)
        {
            var c = pixels[p];
            pixels[p] = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        }
        copy.SetPixels(pixels);
        copy.Apply();
        PremultipliedCopies[sprite] = copy;
        return copy;
    }

    private static Texture2D Cropped(Texture2D source, Rect region)
    {
        int x = (int)MathF.Round(region.X * source.Width), y = (int)MathF.Round(region.Y * source.Height);
        int w = Math.Max(1, (int)MathF.Round(region.Width * source.Width)), h = Math.Max(1, (int)MathF.Round(region.Height * source.Height));
        w = Math.Min(w, source.Width - x);
        h = Math.Min(h, source.Height - y);
        var copy = new Texture2D(w, h, TextureFormat.RGBA32, mipmaps: false);
        for (var row = 0; row < h; row++)
        for (var column = 0; column < w; column++)
            copy.SetPixel(column, row, source.GetPixel(x + column, y + row));
        return copy;
    }
}
