using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Tests.UI;

/// <summary>The tests that draw in this process's one window.</summary>
[CollectionDefinition(nameof(UiWindowCollection))]
public sealed class UiWindowCollection : ICollectionFixture<WindowFixture>;

[Collection(nameof(UiWindowCollection))]
public sealed class HoleWindowTests(WindowFixture window)
{
    private static readonly Color Backdrop = Color.Blue;
    private static readonly Color ButtonGreen = Color.Green;
    private static readonly Color Dim = Color.Red;

    private static Image Image(string name, Transform parent, float x, float y, float w, float h, Color color)
    {
        var image = UiRects.Place(parent, name, x, y, w, h).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [Fact]
    public void TheOverlayDrawsEverywhereButTheHoleAndAClickInTheHoleReachesTheButton()
    {
        var host = window.Host;
        window.ResetWorld();
        var pointer = (Position: new Vector2(320, 240), Down: false);
        SimulatedInput.InWindow(host, () =>
        {
            SimulatedInput.MouseAt(pointer.Position);
            SimulatedInput.Button(MouseButton.Left, pointer.Down);
        });
        var canvasObject = new GameObject(ChackRayUI.CanvasName);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var root = canvasObject.Transform;
        Image("backdrop", root, 0, 0, 640, 480, Backdrop).RaycastTarget = false;
        var button = Image("button", root, 200, 140, 240, 200, ButtonGreen).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var hole = Image("hole", root, 270, 190, 100, 100, Color.White);
        hole.GameObject.AddComponent<HoleMask>().ShowMaskGraphic = false;
        UiRects.Place(hole.Transform, "dim", -270, -190, 640, 480).GameObject.AddComponent<HoleImage>().Color = Dim;

        var shot = host.CaptureFrame();
        var shownButton = (ButtonGreen * button.GetComponent<Image>()!.TintColor).ToBytes();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-hole-mask.png"), shot.EncodeToPNG());
        pointer.Down = true;
        host.Frame();
        pointer.Down = false;
        host.Frame();
        pointer = (new Vector2(210, 150), true);
        host.Frame();
        pointer.Down = false;
        host.Frame();

        Assert.Equal(shownButton, At(shot, 320, 240).ToBytes());
        Assert.Equal(shownButton, At(shot, 272, 192).ToBytes());
        Assert.Equal(Dim.ToBytes(), At(shot, 210, 150).ToBytes());
        Assert.Equal(Dim.ToBytes(), At(shot, 20, 20).ToBytes());
        Assert.Equal(Dim.ToBytes(), At(shot, 620, 460).ToBytes());
        Assert.Equal(1, clicks);
    }
}
