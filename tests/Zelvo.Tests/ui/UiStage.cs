using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Tests.UI;

/// <summary>
/// A fresh headless engine with an overlay canvas named "Canvas" (with a graphic raycaster), an event system and
/// input that the next frame reads: the mouse and the touches stay as last set.
/// </summary>
internal sealed class UiStage
{
    private Vector2 mouse;
    private bool held;
    private Touch[] touches = [];

    public UiStage(int width = 800, int height = 600)
    {
        Host = new HeadlessHost();
        SimulatedInput.ScreenSize(width, height);
        SimulatedInput.EachFrame(() =>
        {
            SimulatedInput.MouseAt(mouse);
            SimulatedInput.Button(MouseButton.Left, held);
            SimulatedInput.Touches(touches);
        });
        var canvasObject = new GameObject(ChackRayUI.CanvasName);
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        Events = events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    /// <summary>A rectangle under <paramref name="parent"/> (the canvas by default) with its top-left corner at (x, y).</summary>
    public RectTransform Rect(string name, float x, float y, float w, float h, Transform? parent = null) =>
        UiRects.Place(parent ?? Canvas.Transform, name, x, y, w, h);

    public Image Image(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Rect(name, x, y, w, h, parent).GameObject.AddComponent<Image>();

    /// <summary>Runs one frame with the mouse at (x, y), the left button held or not, and no touches.</summary>
    public void Mouse(float x, float y, bool down = false)
    {
        mouse = new Vector2(x, y);
        held = down;
        touches = [];
        Host.Step();
    }

    public void Click(float x, float y)
    {
        Mouse(x, y);
        Mouse(x, y, down: true);
        Mouse(x, y);
    }

    /// <summary>Runs one frame with these touches on the screen.</summary>
    public void Fingers(params Touch[] now)
    {
        touches = now;
        Host.Step();
    }

    public static Touch Finger(int id, TouchPhase phase, float x, float y) => new(id, phase, new Vector2(x, y));

    /// <summary>Hits under the point as of the current layout.</summary>
    public int HitsAt(float x, float y)
    {
        Engine.UI.Canvas.UpdateAllLayouts();
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { Position = new Vector2(x, y) }, results);
        return results.Count;
    }

    public static Color Opaque(float r, float g, float b) => new(r, g, b, 1);
}
