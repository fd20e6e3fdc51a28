using System.Numerics;

namespace Engine;

/// <summary>
/// The pointer, keyboard and touches as of the current frame. Positions are screen pixels with the
/// origin at the top-left corner and y growing downwards. The host feeds the state each frame.
/// </summary>
[WorldState]
public static class Input
{
    private static readonly ButtonStates<MouseButton> MouseButtons = new();
    private static readonly ButtonStates<Key> Keys = new();
    private static Touch[] touches = [];

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement during the current frame; y is positive when scrolled away from the user.</summary>
    public static Vector2 ScrollDelta { get; private set; }

    public static int TouchCount => touches.Length;

    public static IReadOnlyList<Touch> Touches => touches;

    public static bool GetMouseButton(MouseButton button) => MouseButtons.IsHeld(button);

    public static bool GetMouseButtonDown(MouseButton button) => MouseButtons.WasPressed(button);

    public static bool GetMouseButtonUp(MouseButton button) => MouseButtons.WasReleased(button);

    public static bool GetKey(Key key) => Keys.IsHeld(key);

    public static bool GetKeyDown(Key key) => Keys.WasPressed(key);

    public static bool GetKeyUp(Key key) => Keys.WasReleased(key);

    public static Touch GetTouch(int index) => touches[index];

    /// <summary>Starts a new input frame: presses, releases and scrolling of the last frame are forgotten.</summary>
    internal static void AdvanceFrame()
    {
        MouseButtons.AdvanceFrame();
        Keys.AdvanceFrame();
        ScrollDelta = Vector2.Zero;
    }

    internal static void SetMousePosition(Vector2 position) => MousePosition = position;

    internal static void SetMouseButton(MouseButton button, bool down) => MouseButtons.Set(button, down);

    internal static void SetKey(Key key, bool down) => Keys.Set(key, down);

    internal static void AddScroll(Vector2 delta) => ScrollDelta += delta;

    internal static void SetTouches(IEnumerable<Touch> touches) => Input.touches = touches.ToArray();

    internal static void Reset()
    {
        MouseButtons.Clear();
        Keys.Clear();
        touches = [];
        MousePosition = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
    }
}
