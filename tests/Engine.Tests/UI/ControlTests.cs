/*
 * Drives buttons, toggles, sliders, labels and images through a UiWorld, using simulated pointer
 * input or direct property changes, and checks the resulting values, callbacks and mesh vertices.
 * Each test builds its own world, adds the control to a rectangle with known coordinates, and then
 * acts on it. The expected numbers follow from those coordinates and an 800-unit-wide canvas.
 * QuadCountingLabel hooks into mesh building to record each rebuild.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void ButtonClicksOnlyWhenInteractable()
    {
        var world = new UiWorld();
        var rt = world.Rect("button", 10, 10, 100, 40);
        var image = UiWorld.Image(rt);
        var button = rt.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        world.Click(50, 30);
        Assert.Equal(1, clicks);
        Assert.Same(rt.GameObject, world.Events.CurrentSelectedGameObject);
        Assert.Same(image, button.TargetGraphic);

        // The same click must now change nothing, and the image that serves as target graphic
        // takes the disabled tint.
        button.Interactable = false;
        world.Click(50, 30);
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, image.TintColor);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnUnlessSwitchingOffIsAllowed()
    {
        var world = new UiWorld();
        var group = world.Canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = world.Rect($"t{i}", i * 100, 0, 50, 50);
            UiWorld.Image(rt);
            var t = rt.GameObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        var changes = new List<(int, bool)>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop shares one variable between its closures, so each listener needs its own
            // copy to report the right toggle.
            var index = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add((index, on)));
        }

        world.Click(10, 10);
        world.Click(110, 10);
        // Toggle 1 is already on and the group forbids switching off, so this click adds no
        // change. The click before it turned toggle 0 off before toggle 1 went on.
        world.Click(110, 10);

        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Equal([(0, true), (0, false), (1, true)], changes);

        group.AllowSwitchOff = true;
        world.Click(110, 10);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SliderClampsAndFollowsThePointer()
    {
        var world = new UiWorld();
        var rt = world.Rect("slider", 100, 100, 200, 20);
        UiWorld.Image(rt);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // Values outside 0 to 10 are clamped before listeners hear them, so the list starts with
        // 10 and 0 rather than 12 and -3.
        slider.Value = 12;
        Assert.Equal(10, slider.Value);
        slider.Value = -3;
        Assert.Equal(0, slider.Value);

        // The pointer hovers first so that the next call is a press. The slider spans x 100 to
        // 300, so x 150 gives 50 / 200 × 10 = 2.5, and x 400 lies past the end and clamps to 10.
        world.Mouse(150, 110);
        world.Mouse(150, 110, held: true);
        Assert.Equal(2.5f, slider.Value, 3);
        world.Mouse(250, 110, held: true);
        Assert.Equal(7.5f, slider.Value, 3);
        world.Mouse(400, 110, held: true);
        Assert.Equal(10, slider.Value);
        Assert.Equal([10f, 0f, 2.5f, 7.5f, 10f], values);
    }

    [Fact]
    public void CallbackListsRunPersistentFirstAndRemoveOneAtATime()
    {
        var list = new Engine.UI.CallbackList();
        var calls = new List<string>();
        Action script = () => calls.Add("script");
        list.AddListener(script);
        list.AddListener(script);
        // Added last yet run first, because persistent listeners precede the others. Removing the
        // script callback takes away one of its two registrations, so the second run calls it
        // once.
        list.AddPersistentListener(() => calls.Add("scene"));

        list.Invoke();
        list.RemoveListener(script);
        list.Invoke();

        Assert.Equal(["scene", "script", "script", "scene", "script"], calls);
    }

    [Fact]
    public void LabelBuildsFourVerticesPerVisibleGlyphInCharacterOrder()
    {
        var world = new UiWorld();
        var rt = world.Rect("label", 0, 0, 400, 100);
        var label = rt.GameObject.AddComponent<Label>();
        label.Fonts = new FontSet([BuiltInFontFace.Instance]);
        label.FontSize = 10;
        label.Text = "<color=#ff0000>Hi</color> <b>你</b>\n好";

        var mesh = label.Mesh;

        // Tags, the space and the line break make no quads, which leaves four glyphs with four
        // vertices each. Glyph g starts at vertex g × 4, so vertex 8 belongs to the first glyph
        // after the coloured part.
        Assert.Equal(16, mesh.CurrentVertCount);
        Assert.Equal("Hi 你\n好", label.PlainText);
        Assert.Equal(Color.Red, mesh.Vertices[0].Color);
        Assert.Equal(Color.White, mesh.Vertices[8].Color);
        var lefts = Enumerable.Range(0, 4).Select(g => mesh.Vertices[g * 4].Position.X).ToArray();
        // The space draws nothing but still advances the pen by 6, so the third glyph starts at
        // 18; the line break returns the fourth to 0.
        Assert.Equal([0f, 6f, 18f, 0f], lefts);
        Assert.True(mesh.Vertices[12].Position.Y > mesh.Vertices[8].Position.Y);
        Assert.Equal(new Vector3(6, 0, 0), mesh.Vertices[5].Position - mesh.Vertices[4].Position);
    }

    [Fact]
    public void MeshFollowsTheRectangleWhenTheScreenChanges()
    {
        var world = new UiWorld();
        var rt = world.Rect("bar", 0, 0, 10, 10);
        // Stretching the anchors across the canvas adds its width to the rectangle's own 10 units:
        // 800 + 10 = 810, then 1000 + 10 after the resize.
        rt.AnchorMax = new System.Numerics.Vector2(1, 0);
        var image = UiWorld.Image(rt);
        Assert.Equal(810, image.Mesh.Vertices[1].Position.X - image.Mesh.Vertices[0].Position.X);

        Screen.SetSize(1000, 600);
        world.Canvas.UpdateLayout();
        Assert.Equal(1010, image.Mesh.Vertices[1].Position.X - image.Mesh.Vertices[0].Position.X);
    }

    [Fact]
    public void SubclassSeesTheGlyphQuadsAfterEachRebuild()
    {
        var world = new UiWorld();
        var rt = world.Rect("link", 0, 0, 400, 100);
        var label = rt.GameObject.AddComponent<QuadCountingLabel>();
        label.Fonts = new FontSet([BuiltInFontFace.Instance]);
        label.Text = "a b";
        // Reading Mesh is what triggers the rebuild, so it must be read after each text change for
        // both counts to be recorded.
        _ = label.Mesh;
        label.Text = "abc";
        _ = label.Mesh;

        Assert.Equal([8, 12], label.Counts);
    }

    private sealed class QuadCountingLabel : Label
    {
        public List<int> Counts { get; } = [];

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            // The base call fills the helper, so counting has to come after it.
            base.OnPopulateMesh(vh);
            Counts.Add(vh.CurrentVertCount);
        }
    }
}
