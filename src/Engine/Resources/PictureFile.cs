/*
 * Joins resource loading to image decoding, giving a texture named after its file or an
 * InvalidDataException.
 */
using Engine.Rendering;

namespace Engine;

/// <summary>Pictures as resources: PNG and JPEG files decoded into textures.</summary>
internal static class PictureFile
{
    [ProcessWide("a constant table, never written")]
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    public static Texture2D Read(ResourceFile file)
    {
        // The 2x2 size is only a placeholder, since LoadImage takes over the decoded picture's
        // size.
        var texture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(file.Path) };
        if (!texture.LoadImage(file.Bytes))
            throw new InvalidDataException($"The resource {file.Path} is not a PNG or JPEG picture.");
        return texture;
    }
}
