/*
 * Checks pixel storage, image encoding and decoding, atlas packing, reading from render targets
 * and sprite coordinates. Textures put their origin at the bottom left, while image files begin
 * with the top row, so several tests use Checker, whose corners differ, to reveal a flip. Filled
 * supplies plain colours where only the place of a texture matters. Raylib serves as an
 * independent reader and writer of image files. Render targets are static state, which Dispose
 * resets after each test.
 */
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;
using RayColor = Raylib_cs.Color;

namespace Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    public void Dispose() => RenderTargets.Reset();

    /// <summary>
    /// Three by two pixels with marks in opposite corners, so that a mirrored, flipped or
    /// transposed result differs from it. The half-transparent green pixel also puts alpha to the
    /// test.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(2, 1, Color.Blue);
        t.SetPixel(1, 1, new Color(0, 1, 0, 0.5f));
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsPixelsAndBottomLeftOrigin()
    {
        var source = Checker();
        var png = source.EncodeToPNG();
        // Begins at another size than the picture, so LoadImage has to resize the texture to 3 by
        // 2.
        var loaded = new Texture2D(1, 1);

        Assert.True(loaded.LoadImage(png));
        Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        Assert.Equal(source.GetRawTextureData(), loaded.GetRawTextureData());
        Assert.True(loaded.Version > 0);
    }

    [Fact]
    public void PngStoresTheTopRowFirst()
    {
        var png = Checker().EncodeToPNG();
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // Raylib counts rows from the top: texture row y lands in image row 2 - 1 - y. Blue at
            // (2, 1) is therefore found at (2, 0), and red at (0, 0) at (0, 1).
            Assert.Equal(new RayColor(0, 0, 255, 255), Raylib.GetImageColor(image, 2, 0));
            Assert.Equal(new RayColor(255, 0, 0, 255), Raylib.GetImageColor(image, 0, 1));
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // unloaded even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void DecodesJpeg()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zelvo-{Guid.NewGuid():N}.jpg");
        var image = Raylib.GenImageColor(8, 4, new RayColor(200, 40, 40, 255));
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            var texture = new Texture2D(1, 1);

            Assert.True(texture.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((8, 4), (texture.Width, texture.Height));
            var pixel = texture.GetPixel(3, 2);
            // JPEG is lossy, so ranges are checked: 200/255 is about 0.78 and 40/255 about 0.16.
            // The format has no alpha, which must therefore read as exactly 1.
            Assert.InRange(pixel.R, 0.7f, 0.85f);
            Assert.InRange(pixel.G, 0.05f, 0.25f);
            Assert.Equal(1f, pixel.A);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Bad input, the empty array included, is reported by a false result, not by an exception, and
    /// must leave both size and pixels as they were.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void RejectsBytesThatAreNoPictureAndKeepsItsPixels(byte[] data)
    {
        var texture = Checker();
        var before = texture.GetRawTextureData();

        Assert.False(texture.LoadImage(data));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(before, texture.GetRawTextureData());
    }

    /// <summary>
    /// Valid positions in the 3 by 2 texture are x 0 to 2 and y 0 to 1, so these are the nearest
    /// ones outside.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void PixelsOutsideTheTextureAreRefused(int x, int y) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Checker().GetPixel(x, y));

    [Fact]
    public void PackTexturesPlacesEveryTextureWithoutOverlap()
    {
        var red = Filled(4, 4, Color.Red);
        var blue = Filled(2, 6, Color.Blue);
        var green = Filled(3, 3, Color.Green);
        var atlas = new Texture2D(1, 1);

        // The returned rectangles are in input order and in fractions of the atlas, so they are
        // multiplied by its size to get pixels, and the 4 pixel wide red one measures 4 /
        // atlas.Width.
        var rects = atlas.PackTextures([red, blue, green], padding: 1, maxSize: 64);

        Assert.Equal(3, rects.Length);
        for (var i = 0; i < rects.Length; i++)
        for (var j = i + 1; j < rects.Length; j++)
            Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
        Assert.Equal(Color.Red, atlas.GetPixel((int)(rects[0].Center.X * atlas.Width), (int)(rects[0].Center.Y * atlas.Height)));
        Assert.Equal(Color.Blue, atlas.GetPixel((int)(rects[1].Center.X * atlas.Width), (int)(rects[1].Center.Y * atlas.Height)));
        Assert.Equal(4f / atlas.Width, rects[0].Width, 4);
    }

    [Fact]
    public void PackTexturesScalesDownToTheMaximumSize()
    {
        var atlas = new Texture2D(1, 1);
        // Two 16 by 16 textures need 512 pixels, but a 16 by 16 atlas has 256, so they can only
        // fit when shrunk.
        var rects = atlas.PackTextures([Filled(16, 16, Color.Red), Filled(16, 16, Color.Blue)], 0, maxSize: 16);

        Assert.Equal(16, atlas.Width);
        Assert.Equal(Color.Blue, atlas.GetPixel((int)(rects[1].Center.X * 16), (int)(rects[1].Center.Y * 16)));
    }

    [Fact]
    public void ReadPixelsCopiesFromTheActiveTarget()
    {
        RenderTargets.Reset();
        var target = RenderTargets.GetTemporary(4, 4);
        RenderTargets.Copy(Filled(4, 4, Color.Green), target);
        var texture = new Texture2D(4, 4);

        // Fails because no target is active after the reset; ReadPixels takes its source from
        // RenderTargets.Active.
        Assert.Throws<InvalidOperationException>(() => texture.ReadPixels(new Rect(0, 0, 4, 4), 0, 0));
        RenderTargets.Active = target;
        // Copies the 2 by 2 block at (1, 1) of the target to (0, 0), so (1, 1) is the last pixel
        // written and (2, 2) stays clear.
        texture.ReadPixels(new Rect(1, 1, 2, 2), 0, 0);

        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
        Assert.Equal(Color.Clear, texture.GetPixel(2, 2));
        // The block would reach to 3 + 2 = 5 in a target 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.ReadPixels(new Rect(3, 3, 2, 2), 0, 0));
        RenderTargets.ReleaseTemporary(target);
        // A released target goes back to a pool and is handed out again for a request of the same
        // size.
        Assert.Same(target, RenderTargets.GetTemporary(4, 4));
    }

    [Fact]
    public void SpriteOuterUvIsItsRectangleInTextureCoordinates()
    {
        var sprite = Sprite.Create(new Texture2D(100, 50), new Rect(10, 5, 40, 20), new System.Numerics.Vector2(0, 0));

        // Left and bottom edge, then right and top: 10/100, 5/50, (10 + 40)/100 and (5 + 20)/50.
        Assert.Equal(new System.Numerics.Vector4(0.1f, 0.1f, 0.5f, 0.5f), sprite.OuterUV);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(new Texture2D(10, 10), new Rect(5, 5, 10, 1), default));
    }

    private static Texture2D Filled(int w, int h, Color color)
    {
        var t = new Texture2D(w, h);
        // SetPixels gets one colour per pixel, hence w * h of them.
        t.SetPixels(Enumerable.Repeat(color, w * h).ToArray());
        return t;
    }
}
