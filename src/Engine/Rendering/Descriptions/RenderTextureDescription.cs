/*
 * Turns a JSON description into a render texture, checking both sides and the depth bits before it
 * is built, so a rejected value creates no texture.
 */
using System.Text.Json;

namespace Engine.Rendering;

/// <summary>Render textures as content, "NAME.rendertexture.json": width and height in pixels and the depth buffer's bits.</summary>
internal static class RenderTextureDescription
{
    /// <summary>
    /// RenderAssetKinds matches this suffix case-sensitively and cuts it off to name the asset:
    /// "Mirror.rendertexture.json" gives "Mirror".
    /// </summary>
    public const string Extension = ".rendertexture.json";

    /// <summary>The largest side a described render texture may have.</summary>
    public const int MaxSize = 4096;

    public static RenderTexture Read(string file, string name, ReadOnlyMemory<byte> bytes)
    {
        using var json = new AssetJson(file, bytes);
        const string place = "$";
        var root = json.Object(json.Root, place, "width", "height", "depthBits");
        int width = Side(json, root, "width", place);
        int height = Side(json, root, "height", place);
        int depthBits = json.Optional(root, "depthBits", place, 0);
        // A file that leaves out depthBits passes with the default 0.
        if (depthBits is not (0 or 16 or 24 or 32))
            throw json.Fault(place + ".depthBits", "depth bits are 0, 16, 24 or 32.");
        return new RenderTexture(width, height, depthBits) { Name = name };
    }

    private static int Side(AssetJson json, JsonElement root, string member, string place)
    {
        // The default 0 lies outside the accepted range, so a missing side fails just as an
        // explicit 0 or 4097 does.
        int side = json.Optional(root, member, place, 0);
        return side is >= 1 and <= MaxSize ? side : throw json.Fault(place + "." + member, $"expected a size from 1 to {MaxSize} pixels.");
    }
}
