using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo;

/// <summary>Draws the memory, frame-rate and time labels of the start-up overlay with the immediate-mode GUI.</summary>
internal static class FpsOverlay
{
    private const float GroupHeightShare = 0.3f;
    private const float TopSpace = 60;

    public static readonly Color Green = new(0, 1, 0, 1);

    /// <summary>The overlay's style: green text, its size a sixtieth of the screen width.</summary>
    public static GUIStyle Style() => new() { FontSize = Screen.Width / 60, TextColor = Green };

    public static void Draw(FpsMeter meter, GUIStyle style)
    {
        GUI.Color = Green;
        GUILayout.BeginVertical(GroupHeightShare * Screen.Height);
        GUILayout.Space(TopSpace);
        foreach (var line in Lines(meter, Time.GameTime, Time.RealTime))
            GUILayout.Label(line, style);
        GUILayout.EndVertical();
    }

    public static string[] Lines(FpsMeter meter, float gameTime, float realTime) =>
    [
        " [Memory] " + meter.gcTotalMemory.ToString("0.000", CultureInfo.InvariantCulture) + " mb",
        " [FPS] " + meter.fps.ToString("00.00", CultureInfo.InvariantCulture),
        string.Format(CultureInfo.InvariantCulture, " [Time] {0}/{1} {2}",
            gameTime.ToString("0.00", CultureInfo.InvariantCulture),
            realTime.ToString("0.00", CultureInfo.InvariantCulture),
            (realTime - gameTime).ToString("0.00", CultureInfo.InvariantCulture)),
    ];
}
