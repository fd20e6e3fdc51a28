using System.Numerics;
using Engine.UI;

namespace Zelvo;

/// <summary>
/// The one way the game's canvases scale with the window: laid out for 1280×720 and expanded so the whole of that
/// reference fits on the screen, in landscape and in portrait. The shipped scene descriptions carry the same values.
/// </summary>
public static class CanvasScaling
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>Adds the game's scaler to a canvas's object.</summary>
    public static CanvasScaler AddTo(Canvas canvas)
    {
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatch = ScreenMatchMode.Expand;
        return scaler;
    }

    /// <summary>True when <paramref name="scaler"/> scales as <see cref="AddTo"/> makes it.</summary>
    public static bool IsGameScaling(CanvasScaler scaler) =>
        scaler is { Mode: ScaleMode.ScaleWithScreenSize, ScreenMatch: ScreenMatchMode.Expand } && scaler.ReferenceResolution == ReferenceResolution;
}
