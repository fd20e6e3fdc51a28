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
}
