using System.Numerics;
using Engine.Host;

namespace Engine.Fixtures;

/// <summary>Feeds input to the engine as a device would, for the tests of the layers above it.</summary>
public static class SimulatedInput
{
    /// <summary>Runs the given feed in the input step of every frame.</summary>
    public static void EachFrame(Action feed) => FrameLoop.AddInputHook(feed);

    /// <summary>Runs the given feed in a window host's input step instead of reading the window's devices.</summary>
    public static void InWindow(WindowHost host, Action? feed) => host.InputOverride = feed;

    public static void MouseAt(Vector2 position) => Input.SetMousePosition(position);

    public static void Button(MouseButton button, bool down) => Input.SetMouseButton(button, down);

    public static void Touches(params Touch[] touches) => Input.SetTouches(touches);

    public static void ScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>Resizes a window host's window as its user would; frames after the next one are drawn at the new size.</summary>
    public static void WindowSize(WindowHost host, int width, int height) => host.Resize(width, height);

    /// <summary>The safe area a device reports; null is the whole screen.</summary>
    public static void SafeArea(Rect? area) => Screen.SetSafeArea(area);

    /// <summary>The orientation a device reports; null derives it from the screen size.</summary>
    public static void Orientation(ScreenOrientation? orientation) => Screen.SetOrientation(orientation);
}
