using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Fixtures;

/// <summary>Reading screenshots in screen coordinates (top-left origin) and finding objects on screen.</summary>
public static class Pixels
{
    public static Rect ScreenRect(Component component) => RectTransformUtility.ScreenRect(component.GetComponent<RectTransform>()!);

    public static Rect ScreenRect(string name) => ScreenRect(GameObject.Find(name)!.Transform);

    public static Vector2 ScreenCentre(Component component)
    {
        var r = ScreenRect(component);
        return r.Position + r.Size / 2;
    }

    public static Vector2 ScreenCentre(string name) => ScreenCentre(GameObject.Find(name)!.Transform);

    public static Color At(Texture2D shot, Vector2 p) => At(shot, (int)p.X, (int)p.Y);

    public static Color At(Texture2D shot, int x, int y) => shot.GetPixel(x, shot.Height - 1 - y);

    /// <summary>How many pixels of the rectangle pass the test; the part outside the shot counts none.</summary>
    public static int Count(Texture2D shot, Rect r, Func<Color, bool> test)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        for (var x = (int)r.X; x < (int)r.XMax; x++)
            if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(At(shot, x, y))) n++;
        return n;
    }
}
