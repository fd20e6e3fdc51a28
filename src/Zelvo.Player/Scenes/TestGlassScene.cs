using Engine;
using Engine.Content;
using Engine.UI;
using Nolvi.RendererFeature;

namespace Zelvo.Player;

/// <summary>
/// The frosted-glass demo: the scene description "scenes/TestGlass.scene.json", whose button is wired here, as the
/// game's scripts wire theirs, to the glass controller: a click takes one blurred capture, which the panel shows,
/// and the next click hides it.
/// </summary>
internal static class TestGlassScene
{
    public const string Name = "TestGlass";
    public const string ButtonName = "GlassButton";

    private const string Description = SceneDescriptionSource.DefaultFolder + "/" + Name + SceneDescriptionSource.Extension;

    public static void Build(Scene scene)
    {
        byte[] json = Resources.LoadBytes(Description) ?? throw new InvalidOperationException($"The content has no scene description {Description}.");
        var roots = ContentDescriptions.ReadSceneInto(Description, json, scene);
        var glass = roots.Select(root => root.GetComponentInChildren<GlassCtrl>(true)).FirstOrDefault(c => c is not null)
            ?? throw new InvalidOperationException($"{Description} holds no {nameof(GlassCtrl)}.");
        var button = roots.SelectMany(root => root.GetComponentsInChildren<Button>(true)).FirstOrDefault(b => b.GameObject.Name == ButtonName)
            ?? throw new InvalidOperationException($"{Description} holds no button named {ButtonName}.");
        var panel = glass.GetComponent<RawImage>();
        button.OnClick.AddListener(() =>
        {
            glass.OnClick();
            if (panel is not null) panel.Enabled = glass.showGlass || glass.realShowGlass;
        });
    }
}
