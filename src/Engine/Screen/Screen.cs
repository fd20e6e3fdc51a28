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
    private static ScreenOrientation? orientation;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen unless the host says otherwise.</summary>
    public static Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>What the host reports, or else portrait for a screen taller than wide and landscape otherwise.</summary>
    public static ScreenOrientation Orientation => orientation ?? (Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape);

    internal static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
    }

    /// <summary>Sets the safe area; null makes it the whole screen again.</summary>
    internal static void SetSafeArea(Rect? safeArea) => Screen.safeArea = safeArea;

    /// <summary>Sets the orientation a device reports; null derives it from the size again.</summary>
    internal static void SetOrientation(ScreenOrientation? orientation) => Screen.orientation = orientation;

    internal static void Reset()
    {
        orientation = null;
        Width = DefaultWidth;
        Height = DefaultHeight;
        safeArea = null;
    }
}
