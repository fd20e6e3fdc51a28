/*
 * Builds small UI scenes in the fixture's host and judges them from outside, by the pixels of a
 * captured frame or the number of clicks a button reports. Each test resets the world first, then
 * builds its objects, runs frames and only then looks at the result. Build gives the drawing and
 * click tests the same scene, so its coordinates, in pixels from the top left, reappear as probe
 * points in the tests and must change together with them.
 */
using System.Runtime.CompilerServices;
using Engine.Host;
using Engine.Fixtures;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;
using static Engine.Fixtures.UiRects;

namespace Engine.Tests.Window;

[Collection("Window")]
public class WindowSceneTests(WindowFixture fixture)
{
    private static readonly Color Panel = new(0.3f, 0.3f, 0.3f);
    private static readonly Color Row = new(0.9f, 0.1f, 0.1f);

    private sealed record TestScene(Label Latin, Label Chinese, Button Button, RectTransform Viewport);

    private static TestScene Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.1f, 0.15f, 0.3f);
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        root.GetComponent<Canvas>()!.UpdateLayout();

        UiWorldImage(Place(root.Transform, "Panel", 20, 20, 300, 200), Panel);
        var latin = Text(Place(root.Transform, "Latin", 30, 30, 280, 40), "Hello <b>Zelvo</b>", 28);
        var chinese = Text(Place(root.Transform, "Chinese", 30, 90, 280, 60), "你好，世界", 40);

        var buttonRect = Place(root.Transform, "Button", 20, 250, 160, 50);
        UiWorldImage(buttonRect, new Color(0.2f, 0.7f, 0.3f));
        var button = buttonRect.GameObject.AddComponent<Button>();
        Text(Place(buttonRect, "Caption", 0, 0, 160, 50), "按钮", 24).Alignment = TextAnchor.MiddleCenter;

        var viewport = Place(root.Transform, "Viewport", 360, 20, 200, 150);
        UiWorldImage(viewport, new Color(0.2f, 0.2f, 0.25f));
        viewport.GameObject.AddComponent<Mask>();
        var content = Place(viewport, "Content", 0, 0, 200, 300);
        // Row i starts 50 * i + 5 pixels down the content. On screen, rows 0 to 2 cover y 25 to
        // 165, inside the viewport's 20 to 170, while rows 3 to 5 start at y 175 and show only if
        // the mask fails to clip.
        for (var i = 0; i < 6; i++) UiWorldImage(Place(content, $"Row{i}", 5, i * 50 + 5, 190, 40), Row);
        return new TestScene(latin, chinese, button, viewport);
    }

    [Fact]
    public void SceneDrawsTextImagesAndClipsTheMaskedList()
    {
        fixture.Host.ResetWorld();
        var scene = Build();
        fixture.Host.Frame();
        var shot = fixture.Host.CaptureFrame();
        // Saved before the asserts, so a failing run still leaves its picture to look at.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-window-scene.png"), shot.EncodeToPNG());

        var colours = new HashSet<Color>();
        for (var y = 0; y < 480; y += 4)
        for (var x = 0; x < 640; x += 4)
            colours.Add(At(shot, x, y));
        Assert.True(colours.Count > 5, $"only {colours.Count} colours drawn");
        // (630, 470) lies outside everything Build places, so the camera's background must show
        // there.
        Assert.Equal(new Color(0.1f, 0.15f, 0.3f).ToBytes(), At(shot, 630, 470).ToBytes());

        Assert.True(Bright(shot, ScreenRect(scene.Latin)) > 30, "no Latin text pixels inside its label");
        Assert.True(Bright(shot, GlyphBounds(scene.Chinese)) > 100, "no Chinese text pixels inside its glyphs");

        Assert.True(Count(shot, new Rect(360, 20, 200, 150), IsRow) > 1000, "the visible rows are missing");
        // Unclipped, rows 3 to 5 would fall at y 175 to 315, all within this region, which starts
        // just below the viewport's bottom edge at 170.
        Assert.Equal(0, Count(shot, new Rect(350, 171, 230, 150), IsRow));
        Assert.Equal(Panel.ToBytes(), At(shot, 300, 210).ToBytes());
    }

    [Fact]
    public void SimulatedClickReachesTheButton()
    {
        fixture.Host.ResetWorld();
        var scene = Build();
        var clicks = 0;
        scene.Button.OnClick.AddListener(() => clicks++);
        var held = false;
        // The lambda reads held each time it runs, so changing the variable between frames takes
        // the mouse button from up to down to up. (100, 275) is the centre of the button, placed
        // at (20, 250) with size 160 by 50.
        fixture.Host.InputOverride = () =>
        {
            Input.SetMousePosition(new Vector2(100, 275));
            Input.SetMouseButton(MouseButton.Left, held);
        };

        fixture.Host.Frame();
        held = true;
        fixture.Host.Frame();
        held = false;
        fixture.Host.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public unsafe void APressAndReleaseThatArriveTogetherBetweenFramesStillClick()
    {
        fixture.Host.ResetWorld();
        var scene = Build();
        var clicks = 0;
        scene.Button.OnClick.AddListener(() => clicks++);
        fixture.Host.InputOverride = () => Input.SetMousePosition(new Vector2(100, 275));
        fixture.Host.Frame();
        Assert.True(ButtonEvents.IsHooked);

        delegate* unmanaged[Cdecl]<nint, int, int, int, void> report = &ButtonEvents.OnButton;
        // Both reports land before the next frame, so merely reading the mouse button's current
        // state in that frame would find it up and miss the click. The three frames after them
        // leave room for press and release to be handled in separate frames.
        report(0, 0, 1, 0);
        report(0, 0, 0, 0);
        fixture.Host.Frame();
        fixture.Host.Frame();
        fixture.Host.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void LargeTextHasCrispEdges()
    {
        fixture.Host.ResetWorld();
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        Text(Place(root.Transform, "Title", 20, 20, 600, 160), "Zelvo", 120);
        fixture.Host.Frame();
        var shot = fixture.Host.CaptureFrame();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-large-text.png"), shot.EncodeToPNG());

        var edges = new List<int>();
        for (var y = 60; y < 110; y += 5)
        {
            // Counts the run of in-between pixels at each glyph edge: levels 0, 0.4, 0.7, 1 give
            // one edge of 2. A run closes only at a clearly dark or light pixel, and one still
            // open at the row's end is dropped.
            var soft = 0;
            for (var x = 20; x < 620; x++)
            {
                var level = At(shot, x, y).R;
                if (level is > 0.15f and < 0.85f) soft++;
                else if (soft > 0)
                {
                    edges.Add(soft);
                    soft = 0;
                }
            }
        }
        // Also keeps Average from running on an empty list, where it throws.
        Assert.True(edges.Count > 20, $"only {edges.Count} glyph edges found");
        Assert.True(edges.Average() <= 2, $"glyph edges are {edges.Average():0.0} pixels soft on average");
    }

    private static bool IsRow(Color c) => c.R > 0.8f && c.G < 0.2f && c.B < 0.2f;

    private static int Bright(Texture2D shot, Rect r) => Count(shot, r, c => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f);

    private static Rect ScreenRect(Graphic g) => RectTransformUtility.ScreenRect(g.RectTransform);

    /// <summary>
    /// Bounds the glyph mesh itself, not the label's rectangle. The transformed vertices are used
    /// as pixels unconverted, so world units must match the shot's pixels. A mesh without vertices
    /// makes Min throw.
    /// </summary>
    private static Rect GlyphBounds(Label label)
    {
        var v = label.Mesh.Vertices;
        var m = label.Transform.LocalToWorldMatrix;
        var points = v.Select(p => Vector3.Transform(p.Position, m)).ToList();
        return Engine.Rect.MinMax(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }

    private static void UiWorldImage(RectTransform rt, Color color) => rt.GameObject.AddComponent<Image>().Color = color;

    private static Label Text(RectTransform rt, string text, int size)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        // Keeps the caption, which covers the whole button, from taking the pointer's hit.
        label.RaycastTarget = false;
        return label;
    }
}
