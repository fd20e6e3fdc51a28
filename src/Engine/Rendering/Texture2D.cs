using Engine.Scripting;

namespace Engine.Rendering;

/// <summary>
/// A 2D texture whose RGBA pixels are held on the CPU. Pixel (0, 0) is the bottom-left corner and rows are
/// stored bottom row first, so texture coordinates and pixel coordinates agree. <see cref="Apply"/> marks the
/// pixels for upload; the window back end uploads them the next time it draws the texture.
/// </summary>
[ScriptFacing]
[Content.ContentType]
public sealed class Texture2D : Texture
{
    private int width;
    private int height;
    private byte[] pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = false)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
        Format = format;
        HasMipmaps = mipmaps;
        pixels = new byte[width * height * 4];
    }

    public override int Width => width;
    public override int Height => height;
    public TextureFormat Format { get; }
    public bool HasMipmaps { get; }

    /// <summary>The raw RGBA bytes, bottom row first; for the back end and the pixel helpers.</summary>
    internal byte[] Pixels => pixels;

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = color.ToBytes();
    }

    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (var p = 0; p < result.Length; p++)
            result[p] = Color.FromBytes(pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != width * height) throw new ArgumentException($"Expected {width * height} colours, got {colors.Length}.", nameof(colors));
        for (var p = 0; p < colors.Length; p++)
            (pixels[p * 4], pixels[p * 4 + 1], pixels[p * 4 + 2], pixels[p * 4 + 3]) = colors[p].ToBytes();
    }

    /// <summary>A copy of the RGBA bytes, bottom row first.</summary>
    public byte[] GetRawTextureData() => (byte[])pixels.Clone();

    /// <summary>Replaces the pixels with RGBA bytes, bottom row first.</summary>
    public void SetRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException($"Expected {pixels.Length} bytes, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(pixels);
    }

    /// <summary>Makes the pixel changes visible to the GPU copy.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        width = newWidth;
        height = newHeight;
        pixels = new byte[newWidth * newHeight * 4];
        Version++;
    }

    /// <summary>Decodes a PNG or JPEG file into this texture, taking its size. False, and nothing changed, for other bytes.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        var image = ImageCodec.Decode(data);
        if (image is null) return false;
        SetDecoded(image);
        return true;
    }

    /// <summary>Takes the size and pixels of a decoded picture.</summary>
    internal void SetDecoded(DecodedImage image)
    {
        width = image.Width;
        height = image.Height;
        pixels = FlipRows(image.Pixels, width, height);
        Version++;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(width, height, FlipRows(pixels, width, height));

    /// <summary>Copies a block of the active render target's pixels to (<paramref name="destX"/>, <paramref name="destY"/>).</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var target = RenderTargets.Active ?? throw new InvalidOperationException("ReadPixels needs an active render target.");
        var src = target.ColorBuffer;
        int x0 = (int)source.X, y0 = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        if (x0 < 0 || y0 < 0 || x0 + w > src.Width || y0 + h > src.Height)
            throw new ArgumentOutOfRangeException(nameof(source), "The block lies outside the render target.");
        if (destX < 0 || destY < 0 || destX + w > width || destY + h > height)
            throw new ArgumentOutOfRangeException(nameof(destX), "The block does not fit into the texture.");
        for (var row = 0; row < h; row++)
            Array.Copy(src.pixels, ((y0 + row) * src.width + x0) * 4, pixels, ((destY + row) * width + destX) * 4, w * 4);
    }

    /// <summary>
    /// Packs the textures into this one (which is resized) and returns each one's rectangle in texture
    /// coordinates (0..1). When they do not fit in <paramref name="maxSize"/> squared, the atlas is scaled down.
    /// </summary>
    public Rect[] PackTextures(IReadOnlyList<Texture2D> textures, int padding, int maxSize = 2048)
        => TexturePacker.Pack(this, textures, padding, maxSize);

    internal static byte[] FlipRows(byte[] source, int w, int h)
    {
        var result = new byte[source.Length];
        var stride = w * 4;
        for (var row = 0; row < h; row++)
            Array.Copy(source, row * stride, result, (h - 1 - row) * stride, stride);
        return result;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside a {width}x{height} texture.");
        return (y * width + x) * 4;
    }

    private static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || (long)w * h > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(w), $"A texture cannot be {w}x{h}.");
    }
}
