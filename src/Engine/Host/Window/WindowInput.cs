/*
 * Polls the window library in WindowHost's input step, before InputOverride and the focus checks,
 * and hands held states to Input, whose setters turn a change since the last call into a press or
 * release.
 */
using Raylib_cs;
using MouseButton = Engine.MouseButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Engine.Host;

/// <summary>Reads the window's mouse, keys, wheel and size into <see cref="Input"/> and <see cref="Screen"/> each frame; button changes come queued.</summary>
internal static class WindowInput
{
    [ProcessWide("a constant table, never written")]
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    public static void Feed()
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Input.SetMousePosition(Raylib.GetMousePosition());
        Input.SetMouseButton(MouseButton.Left, Button(RlMouseButton.Left));
        Input.SetMouseButton(MouseButton.Right, Button(RlMouseButton.Right));
        Input.SetMouseButton(MouseButton.Middle, Button(RlMouseButton.Middle));
        // The cast needs Key members to have the same numeric values as KeyboardKey.
        foreach (var key in Keys) Input.SetKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != System.Numerics.Vector2.Zero) Input.AddScroll(wheel);
    }

    /// <summary>
    /// With the hook installed, states come from ButtonEvents, so clicks shorter than a frame are
    /// not lost to sampling.
    /// </summary>
    private static bool Button(RlMouseButton button) =>
        ButtonEvents.IsHooked ? ButtonEvents.Next((int)button) : Raylib.IsMouseButtonDown(button);
}
