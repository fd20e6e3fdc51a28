using System.Numerics;
using Engine.UI;

namespace Engine.Fixtures;

/// <summary>Rectangles for UI built in tests, placed by their top-left corner in their parent's pixels.</summary>
public static class UiRects
{
    /// <summary>A rectangle under <paramref name="parent"/> with its top-left corner at (x, y).</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
