namespace Engine.Rendering;

/// <summary>Lets <see cref="Resources"/> load PNG and JPEG files as textures and as whole-texture sprites; the hosts register them at start.</summary>
public static class PictureLoaders
{
    [ProcessWide("a constant table, never written")]
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    public static void Register()
    {
        Resources.RegisterLoader(Extensions, LoadTexture);
        Resources.RegisterLoader(Extensions, file => Sprite.Create(LoadTexture(file)));
    }

    private static Texture2D LoadTexture(ResourceFile file)
    {
        var texture = new Texture2D(1, 1) { Name = Path.GetFileNameWithoutExtension(file.Path) };
        if (!texture.LoadImage(file.Bytes)) throw new InvalidDataException($"The resource {file.Path} is not a PNG or JPEG picture.");
        return texture;
    }
}
