using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Readable copies of what UI pictures show: as a 2D texture, or as a sprite over the whole copy.</summary>
public static class ScreenShot
{
    public const int DepthBits = 32;

    /// <summary>A readable copy of the image's texture; null without an image or texture.</summary>
    public static Texture2D? RtScreenShot(RawImage? rawImage) =>
        rawImage?.Texture is { } texture ? TextureToTexture2D(texture) : null;

    /// <summary>Copies any texture through a temporary render target into a new readable 8-bit RGBA texture without mipmaps.</summary>
    public static Texture2D TextureToTexture2D(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var copy = new Texture2D(texture.Width, texture.Height, TextureFormat.RGBA32, mipmaps: false);
        var previous = RenderTargets.Active;
        var temporary = RenderTargets.GetTemporary(texture.Width, texture.Height, DepthBits);
        try
        {
            RenderTargets.Copy(texture, temporary);
            RenderTargets.Active = temporary;
            copy.ReadPixels(new Rect(0, 0, texture.Width, texture.Height), 0, 0);
            copy.Apply();
        }
        finally
        {
            RenderTargets.Active = previous;
            RenderTargets.ReleaseTemporary(temporary);
        }
        return copy;
    }

    /// <summary>A sprite over the whole copy of the image's texture, pivot at its lower-left corner; null without an image or texture.</summary>
    public static Sprite? RtScreenShotToSprite(RawImage? rawImage) =>
        RtScreenShot(rawImage) is { } copy ? Sprite.Create(copy, new Rect(0, 0, copy.Width, copy.Height), Vector2.Zero) : null;
}
