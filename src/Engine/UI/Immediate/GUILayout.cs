using Engine.Rendering;

namespace Engine.UI;

/// <summary>Immediate-mode layout: vertical groups of a given height, spaces and labels placed one under another.</summary>
[WorldState(ResetMethod = nameof(StartFrame))]
public static class GUILayout
{
    private static readonly Stack<(float X, float Y, float Width, float Bottom)> Groups = new();
    private static float cursorY;

    /// <summary>Starts a vertical group <paramref name="height"/> pixels high below what came before.</summary>
    public static void BeginVertical(float height)
    {
        GUI.EnsureFrame();
        var width = Groups.Count > 0 ? Groups.Peek().Width : Screen.Width;
        Groups.Push((0, cursorY, width, cursorY + height));
    }

    public static void EndVertical()
    {
        if (Groups.Count == 0) throw new InvalidOperationException("EndVertical has no BeginVertical to end.");
        cursorY = Groups.Pop().Bottom;
    }

    public static void Space(float pixels)
    {
        GUI.EnsureFrame();
        cursorY += pixels;
    }

    public static void Label(string text, GUIStyle? style = null)
    {
        GUI.EnsureFrame();
        style ??= new GUIStyle();
        var height = style.FontSize * 1.25f;
        var width = Groups.Count > 0 ? Groups.Peek().Width : Screen.Width;
        GUI.Label(new Rect(0, cursorY, width, height), text, style);
        cursorY += height;
    }

    internal static void StartFrame()
    {
        Groups.Clear();
        cursorY = 0;
    }
}
