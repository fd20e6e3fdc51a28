using System.Text;
using Engine.Content;
using Zelvo.Fixtures;

namespace Zelvo.Player.Tests;

/// <summary>A resource server's update tree whose newest index brings the shipped title screen with another title text.</summary>
public static class UpdateTree
{
    public const string ShippedTitle = "\"text\": \"Zelvo\"";

    /// <summary>Writes index <paramref name="index"/> with the title screen's bundle showing <paramref name="title"/>, and names it in "version.txt".</summary>
    public static void WithTitle(string tree, string index, string title)
    {
        string scene = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/bundles/title/Title.scene.json"));
        Assert.Contains(ShippedTitle, scene);
        byte[] bundle = new AssetBundleWriter()
            .AddScene("Title", Encoding.UTF8.GetBytes(scene.Replace(ShippedTitle, $"\"text\": \"{title}\"", StringComparison.Ordinal)))
            .Build();
        StoreBuilder.Persistent(tree).PutIndex(index, new IndexBuilder().Add("bundles/title.b", bundle));
        File.WriteAllText(Path.Combine(tree, "version.txt"), index + "\n");
    }
}
