using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The immediate-mode GUI for diagnostics: calls made during the OnGUI pass record text that the window draws over
/// the frame. Each frame starts with an empty record.
/// </summary>
[WorldState]
public static class GUI
{
    private static readonly List<GuiCommand> Recorded = [];
    private static int recordedFrame = -1;

    /// <summary>Multiplies the colour of everything drawn.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>What this frame's GUI pass drew.</summary>
    public static IReadOnlyList<GuiCommand> Commands
    {
        get
        {
            EnsureFrame();
            return Recorded;
        }
    }

    public static void Label(Rect rect, string text, GUIStyle? style = null)
    {
        EnsureFrame();
        style ??= new GUIStyle();
        Recorded.Add(new GuiCommand(rect, text, style.FontSize, style.TextColor * Color));
    }

    internal static void Reset()
    {
        Recorded.Clear();
        recordedFrame = -1;
        Color = Color.White;
        GUILayout.StartFrame();
    }

    internal static void EnsureFrame()
    {
        if (recordedFrame == Time.FrameCount) return;
        recordedFrame = Time.FrameCount;
        Recorded.Clear();
        GUILayout.StartFrame();
    }
}
