/*
 * Checks that values set on the engine's own components survive both an instantiated copy and a
 * trip through description text. A table of cases pairs a Set action, which fills a fresh root,
 * with a Show function, which turns the values that matter into a string. One theory runs them all
 * by comparing the strings of the original, the copy and the tree read back. Two further tests
 * cover what a string can't show well: the draws a copied mesh object produces, and how
 * out-of-range values in a description are treated.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Content;

/// <summary>The values an editor sets on the engine's own components survive copies and descriptions.</summary>
public sealed class EngineComponentContentTests : IDisposable
{
    /// <summary>
    /// The path has no file ending, as resources are asked for without one. The constructor writes
    /// the file with ".png" added.
    /// </summary>
    private const string PicturePath = "pictures/dot";

    private readonly HeadlessHost host = new();
    private readonly TempDirectory content = new();

    public EngineComponentContentTests()
    {
        // The loaders must be registered before a case asks for the picture as a Sprite or a
        // Texture2D.
        PictureLoaders.Register();
        Directory.CreateDirectory(content.Combine("pictures"));
        var dot = new Texture2D(2, 2);
        dot.SetPixel(1, 1, Color.Red);
        File.WriteAllBytes(content.Combine(PicturePath + ".png"), dot.EncodeToPNG());
        Resources.UseSource(new FolderContentSource(content.Path));
    }

    public void Dispose()
    {
        // The content source is dropped before the temporary folder behind it goes away.
        Resources.Reset();
        content.Dispose();
    }

    /// <summary>Sets values on a fresh root object, and shows them (references by name and whether they point into the same tree).</summary>
    private sealed record ComponentCase(Action<GameObject> Set, Func<GameObject, string> Show);

    /// <summary>
    /// The table is static, but its actions run only inside a test, after the constructor has
    /// written the picture and set the source. A property missing from a case's Show string is not
    /// compared between the trees, so a new property needs adding to both Set and Show.
    /// </summary>
    private static readonly Dictionary<string, ComponentCase> Cases = new()
    {
        ["camera"] = new(
            root =>
            {
                var c = root.AddComponent<Camera>();
                (c.BackgroundColor, c.ClearFlags, c.Depth, c.CullingMask) = (new Color(0.1f, 0.2f, 0.3f), CameraClearFlags.Depth, 2, 5);
                (c.Orthographic, c.OrthographicSize, c.FieldOfView, c.NearClipPlane, c.FarClipPlane) = (true, 3, 45, 1, 50);
            },
            root => root.GetComponent<Camera>() is { } c
                ? $"{c.BackgroundColor} {c.ClearFlags} {c.Depth} {c.CullingMask} {c.Orthographic} {c.OrthographicSize} {c.FieldOfView} {c.NearClipPlane} {c.FarClipPlane}"
                : ""),
        ["line, sorting group, timeline"] = new(
            root =>
            {
                var line = root.AddComponent<LineRenderer>();
                // Positions are a list rather than a single value, so Show joins them, and a lost
                // or reordered point changes the string.
                line.SetPositions([Vector3.UnitX, new Vector3(1, 2, 3)]);
                (line.UseWorldSpace, line.Color, line.SortingOrder) = (false, Color.Red, 3);
                root.AddComponent<SortingGroup>().SortingOrder = 7;
                root.AddComponent<TimelinePlayer>().Duration = 2.5f;
            },
            root =>
            {
                var line = root.GetComponent<LineRenderer>()!;
                return $"{string.Join(";", line.GetPositions())} {line.UseWorldSpace} {line.Color} {line.SortingOrder} "
                    + $"{root.GetComponent<SortingGroup>()!.SortingOrder} {root.GetComponent<TimelinePlayer>()!.Duration}";
            }),
        ["skinned mesh renderer"] = new(
            root =>
            {
                var skin = root.AddComponent<SkinnedMeshRenderer>();
                // Knee hangs under Hip rather than directly under the root, so bone references
                // have to be followed to a deeper level of the tree.
                var hip = Child(root, "Hip").Transform;
                skin.Bones = [hip, Child(hip.GameObject, "Knee").Transform];
                skin.RootBone = hip;
            },
            root =>
            {
                var skin = root.GetComponent<SkinnedMeshRenderer>()!;
                return $"{string.Join(";", skin.Bones.Select(b => Where(b, root)))} {Where(skin.RootBone, root)}";
            }),
        ["rect transform"] = new(
            root =>
            {
                // The root is given a RectTransform before the child is added, and Show casts
                // root.Transform to that type. The cast would throw if a copy or a read tree came
                // back with a plain Transform.
                var rt = root.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(300, 200);
                var child = UiChild(root, "Child");
                (child.AnchorMin, child.AnchorMax, child.Pivot) = (new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), new Vector2(0, 1));
                (child.SizeDelta, child.AnchoredPosition) = (new Vector2(-10, 20), new Vector2(5, -6));
            },
            root =>
            {
                // Rect is shown although the case never sets it, so the layout worked out from the
                // parent and the anchors has to agree too.
                var rt = (RectTransform)root.Transform.GetChild(0);
                return $"{((RectTransform)root.Transform).SizeDelta} {rt.AnchorMin} {rt.AnchorMax} {rt.Pivot} {rt.SizeDelta} {rt.AnchoredPosition} {rt.Rect}";
            }),
        ["canvas and scaler"] = new(
            root =>
            {
                // The camera sits on a child named Eye, so the canvas holds a reference to a
                // component elsewhere in the tree, shown as "Eye@inside".
                var canvas = root.AddComponent<Canvas>();
                (canvas.RenderMode, canvas.WorldCamera) = (RenderMode.ScreenSpaceCamera, Child(root, "Eye").AddComponent<Camera>());
                (canvas.SortingOrder, canvas.OverrideSorting, canvas.PlaneDistance, canvas.ScaleFactor) = (4, true, 10, 2);
                var scaler = root.AddComponent<CanvasScaler>();
                (scaler.Mode, scaler.ScaleFactor, scaler.ReferenceResolution, scaler.MatchWidthOrHeight) = (ScaleMode.ScaleWithScreenSize, 1.5f, new Vector2(1280, 720), 0.5f);
            },
            root =>
            {
                var (canvas, scaler) = (root.GetComponent<Canvas>()!, root.GetComponent<CanvasScaler>()!);
                return $"{canvas.RenderMode} {Where(canvas.WorldCamera, root)} {canvas.SortingOrder} {canvas.OverrideSorting} {canvas.PlaneDistance} {canvas.ScaleFactor} "
                    + $"{scaler.Mode} {scaler.ScaleFactor} {scaler.ReferenceResolution} {scaler.MatchWidthOrHeight}";
            }),
        ["image and mask"] = new(
            root =>
            {
                var image = root.AddComponent<Image>();
                (image.Color, image.RaycastTarget, image.Maskable) = (Color.Blue, false, false);
                image.Sprite = Resources.Load<Sprite>(PicturePath);
                root.AddComponent<Mask>().ShowMaskGraphic = false;
            },
            root =>
            {
                var image = root.GetComponent<Image>()!;
                // The sprite is shown by its resource path, so the copy and the read tree must
                // both hold a sprite that Resources can trace to the picture file.
                return $"{image.Color} {image.RaycastTarget} {image.Maskable} {Resources.PathOf(image.Sprite!)} {root.GetComponent<Mask>()!.ShowMaskGraphic}";
            }),
        ["raw image"] = new(
            root =>
            {
                // This is the same path the image case loads as a Sprite. Here it is asked for as
                // a Texture2D, so the field's type has to decide which one is loaded on reading.
                var raw = root.AddComponent<RawImage>();
                (raw.Texture, raw.UVRect) = (Resources.Load<Texture2D>(PicturePath), new Rect(0.25f, 0, 0.5f, 1));
            },
            root => root.GetComponent<RawImage>() is { } raw ? $"{Resources.PathOf(raw.Texture!)} {raw.UVRect}" : ""),
        ["label"] = new(
            root =>
            {
                // The text mixes Chinese characters with angle brackets, which must come through
                // the JSON escaping unchanged.
                var label = root.AddComponent<Label>();
                (label.Text, label.FontSize, label.Alignment) = ("开始 <b>go</b>", 22, TextAnchor.MiddleRight);
                (label.SupportRichText, label.Wrap, label.LineSpacing, label.Color) = (false, false, 1.5f, Color.Green);
            },
            root => root.GetComponent<Label>() is { } l
                ? $"{l.Text} {l.FontSize} {l.Alignment} {l.SupportRichText} {l.Wrap} {l.LineSpacing} {l.Color}"
                : ""),
        ["button"] = new(
            root =>
            {
                var button = root.AddComponent<Button>();
                button.TargetGraphic = Child(root, "Face").AddComponent<Image>();
                // Only two colours depart from the default block, and Show prints the whole block,
                // so the untouched ones are compared as well.
                button.Colors = ColorBlock.Default with { Pressed = Color.Red, Disabled = Color.Black };
                button.Interactable = false;
            },
            root => root.GetComponent<Button>() is { } b ? $"{b.Interactable} {Where(b.TargetGraphic, root)} {b.Colors}" : ""),
        ["toggle and group"] = new(
            root =>
            {
                var group = root.AddComponent<ToggleGroup>();
                group.AllowSwitchOff = true;
                // The toggle is on a child and refers up to the group on the root and down to its
                // own Check image. It is switched on last, when both references are in place.
                var toggle = Child(root, "Toggle").AddComponent<Toggle>();
                toggle.Graphic = Child(toggle.GameObject, "Check").AddComponent<Image>();
                toggle.Group = group;
                toggle.IsOn = true;
            },
            root =>
            {
                var toggle = root.Transform.GetChild(0).GetComponent<Toggle>()!;
                return $"{root.GetComponent<ToggleGroup>()!.AllowSwitchOff} {toggle.IsOn} {Where(toggle.Group, root)} {Where(toggle.Graphic, root)}";
            }),
        ["slider"] = new(
            root =>
            {
                root.AddComponent<RectTransform>();
                // A tuple assignment stores from left to right, so the limits 10 and 20 are in
                // place before the value 15. Show also prints the fill's AnchorMax, which this
                // case never sets itself.
                var slider = root.AddComponent<Slider>();
                (slider.FillRect, slider.HandleRect) = (UiChild(root, "Fill"), UiChild(root, "Handle"));
                (slider.MinValue, slider.MaxValue, slider.Value) = (10, 20, 15);
            },
            root => root.GetComponent<Slider>() is { } s
                ? $"{s.MinValue} {s.MaxValue} {s.Value} {Where(s.FillRect, root)} {Where(s.HandleRect, root)} {s.FillRect!.AnchorMax}"
                : ""),
        ["event system"] = new(
            root =>
            {
                var events = root.AddComponent<EventSystem>();
                (events.PixelDragThreshold, events.SendNavigationEvents) = (3, false);
            },
            root => root.GetComponent<EventSystem>() is { } e ? $"{e.PixelDragThreshold} {e.SendNavigationEvents}" : ""),
    };

    /// <summary>
    /// Only the names go to xUnit, and the test looks up the actions by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    /// <summary>
    /// The object is parented first and given its RectTransform afterwards, so the returned
    /// component is the one now in the tree.
    /// </summary>
    private static RectTransform UiChild(GameObject parent, string name) => Child(parent, name).AddComponent<RectTransform>();

    /// <summary>
    /// Gives the target's name and whether it shares the root's tree. A copy whose bone still
    /// pointed at the original would show "Hip@outside" where the original shows "Hip@inside", and
    /// the strings would differ. A null target gives "none".
    /// </summary>
    private static string Where(Component? target, GameObject root) =>
        target is null ? "none" : $"{target.GameObject.Name}@{(target.Transform.Root == root.Transform ? "inside" : "outside")}";

    private static GameObject Read(string json) => ContentDescriptions.ReadTemplate("test.template.json", Encoding.UTF8.GetBytes(json));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void SetValuesSurviveACopyAndADescriptionRoundTrip(string name)
    {
        ComponentCase @case = Cases[name];
        var original = new GameObject("Root");
        @case.Set(original);
        // The string is taken before copying and writing, so it records the values as they were
        // set.
        string shown = @case.Show(original);

        GameObject copy = EngineObject.Instantiate(original);
        string text = ContentDescriptions.WriteTemplate(original);
        GameObject read = Read(text);

        Assert.Equal(shown, @case.Show(copy));
        Assert.Equal(shown, @case.Show(read));
        // The text is compared as well, which catches written values that the case's Show leaves
        // out.
        Assert.Equal(text, ContentDescriptions.WriteTemplate(read));
    }

    [Fact]
    public void AMeshObjectsCopyDrawsTheSameMeshAndMaterials()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 1, 2], 0);
        // Both materials use the same shader, so only their identity and name tell them apart.
        // That is why the assertion below compares by reference and in order.
        Material body = new(ShaderRegistry.Unlit) { Name = "body" }, outline = new(ShaderRegistry.Unlit) { Name = "outline" };
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var original = new GameObject("Dish");
        original.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = original.AddComponent<MeshRenderer>();
        (renderer.SharedMaterials, renderer.SortingOrder) = ([body, outline], 2);

        GameObject copy = EngineObject.Instantiate(original);

        var copiedRenderer = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal([body, outline], copiedRenderer.SharedMaterials, ReferenceEqualityComparer.Instance);
        Assert.Equal(2, copiedRenderer.SortingOrder);
        // One list is built for the camera with both objects in the scene, then split by renderer
        // so that the draws of each can be compared.
        var draws = SceneRenderList.Build(camera);
        var drawnByOriginal = draws.Where(d => d.Renderer == renderer).Select(d => (d.Mesh, d.SubMesh, d.Material)).ToList();
        var drawnByCopy = draws.Where(d => d.Renderer == copiedRenderer).Select(d => (d.Mesh, d.SubMesh, d.Material)).ToList();
        // Two empty lists would be equal, so this makes sure the original was drawn at all before
        // the comparison counts.
        Assert.NotEmpty(drawnByOriginal);
        Assert.Equal(drawnByOriginal, drawnByCopy);
    }

    [Fact]
    public void ADescriptionIsCheckedAsThePropertySettersWould()
    {
        // The two descriptions show two outcomes for a bad value. A canvas scale factor of 0 is
        // refused with an error that names the component, while a font size of 0 is raised to 1
        // and a null text becomes an empty one.
        string badScale = DescriptionBuilder.Template()
            .Object("Canvas", o => o.Component("Engine.UI.Canvas", new JsonObject { ["scaleFactor"] = 0 }))
            .ToJson();
        string tinyFont = DescriptionBuilder.Template()
            .Object("Title", o => o.Component("Engine.UI.Label", new JsonObject { ["fontSize"] = 0, ["text"] = null }))
            .ToJson();

        var error = Assert.Throws<ContentFormatException>(() => Read(badScale));
        Label label = Read(tinyFont).GetComponent<Label>()!;

        Assert.Contains("$.objects[0].components[0]", error.Message);
        Assert.Contains("scale factor", error.Message);
        Assert.Equal((1, ""), (label.FontSize, label.Text));
    }
}
