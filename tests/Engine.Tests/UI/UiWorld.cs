/*
 * Sets up a small UI scene for tests and plays input into it. The input helpers queue actions and
 * step the host; a hook in the frame loop runs the queued actions, so input arrives during a frame
 * as it would from a device. Layout can also be read without a frame, because the constructor lays
 * out the canvas and RaycastAt updates layouts itself.
 */
using System.Numerics;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless engine with one overlay canvas, an event system and scripted input.</summary>
internal sealed class UiWorld
{
    private readonly Queue<Action> inputs = new();

    public UiWorld(int width = 800, int height = 600)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        // Empties the whole queue in one frame. Actions that must be seen in separate frames, such
        // as press and release, therefore need a step between them.
        FrameLoop.AddInputHook(() =>
        {
            while (inputs.Count > 0) inputs.Dequeue()();
        });
        var canvasObject = new GameObject("Canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new GameObject("EventSystem");
        Events = events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        // Gives the canvas its size now, so rectangles placed under it can be measured before any
        // frame has run.
        Canvas.UpdateLayout();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }

    /// <summary>A child rectangle of <paramref name="parent"/> (the canvas by default) with its top-left corner at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        // With both anchors on one point the size delta is the size itself, and with a zero pivot
        // the position is that of the corner, measured from the parent's corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public RectTransform Rect(string name, float x, float y, float w, float h) => Rect(Canvas.Transform, name, x, y, w, h);

    public static Image Image(RectTransform rt, Color? color = null)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Runs one frame with the pointer at (x, y) and the left button held or not.</summary>
    public void Mouse(float x, float y, bool held = false)
    {
        inputs.Enqueue(() =>
        {
            Input.SetMousePosition(new Vector2(x, y));
            Input.SetMouseButton(MouseButton.Left, held);
        });
        Host.Step();
    }

    public void RightClick(float x, float y)
    {
        inputs.Enqueue(() =>
        {
            Input.SetMousePosition(new Vector2(x, y));
            Input.SetMouseButton(MouseButton.Right, true);
        });
        Host.Step();
        // The release goes into a frame of its own, so the UI sees the button down for one frame
        // and then up.
        inputs.Enqueue(() => Input.SetMouseButton(MouseButton.Right, false));
        Host.Step();
    }

    /// <summary>
    /// Takes three frames: the pointer arrives, the button goes down, the button comes up. The
    /// press thus falls on something already under the pointer.
    /// </summary>
    public void Click(float x, float y)
    {
        Mouse(x, y);
        Mouse(x, y, held: true);
        Mouse(x, y);
    }

    public void Scroll(float x, float y, float amount)
    {
        inputs.Enqueue(() =>
        {
            Input.SetMousePosition(new Vector2(x, y));
            Input.AddScroll(new Vector2(0, amount));
        });
        Host.Step();
    }

    public void Key(Key key)
    {
        inputs.Enqueue(() => Input.SetKey(key, true));
        Host.Step();
        inputs.Enqueue(() => Input.SetKey(key, false));
        Host.Step();
    }

    public void Touch(int finger, TouchPhase phase, float x, float y)
    {
        inputs.Enqueue(() => Input.SetTouches([new Touch(finger, phase, new Vector2(x, y))]));
        Host.Step();
        // Stays queued until the next step, whoever runs it. If that is another Touch call, the
        // clearing runs just before the new touch is set in the same frame, so a drag is not
        // broken by an empty frame.
        inputs.Enqueue(() => Input.SetTouches([]));
    }

    public List<RaycastResult> RaycastAt(float x, float y)
    {
        // No frame is run here, so rectangles changed since the last one must be laid out before
        // the ray is cast.
        Canvas.UpdateAllLayouts();
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { Position = new Vector2(x, y) }, results);
        return results;
    }
}
