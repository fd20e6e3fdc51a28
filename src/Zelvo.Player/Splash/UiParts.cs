using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Player;

/// <summary>Small builders for the start-up scene's UI objects: rectangles, panels, labels and buttons.</summary>
internal static class UiParts
{
    /// <summary>A child rectangle anchored at <paramref name="anchor"/> of its parent, its centre offset by <paramref name="offset"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    /// <summary>A child rectangle that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Panel(RectTransform rt, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static T Text<T>(RectTransform rt, string text, int size, TextAnchor alignment, Color color) where T : Label
    {
        var label = rt.GameObject.AddComponent<T>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>A coloured button with a centred caption that calls <paramref name="onClick"/>.</summary>
    public static Button Button(RectTransform rt, string caption, Color color, Action onClick)
    {
        Panel(rt, color);
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddPersistentListener(onClick);
        var label = Text<Label>(Fill(rt.Transform, "Text"), caption, 26, TextAnchor.MiddleCenter, Color.White);
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// A canvas over the screen, drawn above the canvases of lower <paramref name="sortingOrder"/>, scaled with
    /// the window as every canvas of the game is.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        CanvasScaling.AddTo(canvas);
        go.AddComponent<GraphicRaycaster>();
        canvas.UpdateLayout();
        return canvas;
    }
}
