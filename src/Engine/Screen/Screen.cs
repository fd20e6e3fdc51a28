using Engine.Scripting;

namespace Engine;

/// <summary>The size of the screen (the window, on the desktop) in pixels, and the area safe for content.</summary>
[ScriptFacing]
[WorldState]
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    private static Rect? safeArea;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen unless the host says otherwise.</summary>
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);

    public static ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    internal static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
    }

    /// <summary>Sets the safe area; null makes it the whole screen again.</summary>
    internal static void SetSafeArea(Rect? safeArea) => Screen.safeArea = safeArea;

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        safeArea = null;
    }
}
