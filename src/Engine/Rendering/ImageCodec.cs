using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Decodes PNG and JPEG files to RGBA pixels and encodes RGBA pixels as PNG, on the CPU.</summary>
public static unsafe class ImageCodec
{
    [ProcessWide("a constant table, never written")]
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The most pixels a decoded picture may have (16384 squared).</summary>
    public const long MaxPixels = 16384L * 16384L;

    static ImageCodec() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Decodes a PNG or JPEG; returns null when the bytes are neither, are damaged or describe a picture over <see cref="MaxPixels"/>.</summary>
    public static DecodedImage? Decode(ReadOnlySpan<byte> data)
    {
        var type = SniffType(data);
        if (type is null) return null;
        var bytes = data.ToArray();
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null) return null;
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || (long)image.Width * image.Height > MaxPixels) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new DecodedImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Encodes tightly packed RGBA rows (top row first) as a PNG file.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs at least one pixel.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel buffer does not match the image size.", nameof(rgba));
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var size = 0;
            fixed (byte* ext = ".png\0"u8)
            {
                var encoded = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                if (encoded == null || size <= 0) throw new InvalidOperationException("PNG encoding failed.");
                try
                {
                    return new ReadOnlySpan<byte>(encoded, size).ToArray();
                }
                finally
                {
                    Raylib.MemFree(encoded);
                }
            }
        }
    }

    private static string? SniffType(ReadOnlySpan<byte> data)
    {
        if (data.Length >= PngSignature.Length && data[..PngSignature.Length].SequenceEqual(PngSignature)) return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        return null;
    }
}

/// <summary>Pixels of a decoded picture: RGBA, 4 bytes a pixel, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels);
