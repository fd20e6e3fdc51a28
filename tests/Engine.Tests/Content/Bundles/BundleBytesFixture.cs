/*
 * Supplies ready-made bundle content: JSON texts, an encoded picture and an unfinished writer that
 * holds one of each, plus a stream that reveals whether its reader closed it.
 */
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content.Bundles;

/// <summary>Small bundles for the tests: a text, a 3×2 picture, a template and a scene.</summary>
internal static class BundleBytesFixture
{
    public const string SceneJson = """{"format": 1, "kind": "scene", "objects": [{"name": "Stove"}, {"name": "Pantry"}]}""";
    public const string TemplateJson = """{"format": 1, "kind": "template", "objects": [{"name": "Card", "children": [{"name": "Face"}]}]}""";

    /// <summary>
    /// The one pixel set is at x 2, y 1, the highest column and row of a 3×2 picture, so a decoder
    /// that swapped width and height or flipped an axis would misplace it.
    /// </summary>
    public static byte[] Png()
    {
        var picture = new Texture2D(3, 2);
        picture.SetPixel(2, 1, new Color(1, 0, 0, 1));
        return picture.EncodeToPNG();
    }

    public static AssetBundleWriter Kitchen() => new AssetBundleWriter()
        .AddAsset("recipe", typeof(TextAsset), Encoding.UTF8.GetBytes("two eggs"))
        .AddAsset("icon", typeof(Texture2D), Png())
        .AddAsset("card", typeof(GameObject), Encoding.UTF8.GetBytes(TemplateJson))
        .AddScene("Kitchen", Encoding.UTF8.GetBytes(SceneJson));

    /// <summary>A stream that records whether it was closed.</summary>
    public sealed class TrackedStream(byte[] bytes) : MemoryStream(bytes)
    {
        public bool IsClosed { get; private set; }

        /// <summary>
        /// Close and Dispose both arrive here, so either one sets the flag.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            IsClosed = true;
            base.Dispose(disposing);
        }
    }
}
