/*
 * Builds the error screen wholly in code: a root canvas, a backdrop panel that fills it and two
 * labels on the panel. Show keeps no state and makes a new screen at each call;
 * StartupFailure.Report calls it for the first failure only, which keeps the screen single. Area
 * creates and places each rectangle before Text puts a label on it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo;

/// <summary>The screen a failed start-up shows over everything else: what went wrong and the file it concerns.</summary>
internal static class StartupErrorScreen
{
    public const string ObjectName = "StartupError";
    private const int SortingOrder = 30000;

    private static readonly Color Backdrop = new(0.1f, 0.05f, 0.06f);
    private static readonly Color Heading = new(1f, 0.55f, 0.5f);
    private static readonly Color Body = new(0.9f, 0.9f, 0.92f);

    public static void Show(StartupError error)
    {
        var root = new GameObject(ObjectName);
        // Keeps the message up when a scene load follows the failure.
        EngineObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        CanvasScaling.AddTo(canvas);
        root.AddComponent<GraphicRaycaster>();
        var panel = Area(root.Transform, "Panel", Vector2.Zero, Vector2.One);
        panel.GameObject.AddComponent<Image>().Color = Backdrop;
        Text(Area(panel.Transform, "ErrorTitle", new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.35f)), error.Title, 40, Heading);
        Text(Area(panel.Transform, "ErrorDetail", new Vector2(0.1f, 0.37f), new Vector2(0.9f, 0.8f)), error.File + "\n" + error.Reason, 24, Body);
        canvas.UpdateLayout();
    }

    /// <summary>
    /// Anchors are fractions of the parent: 0.1 to 0.9 across covers 80% of its width.
    /// </summary>
    private static RectTransform Area(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // With no extra size or offset, the rectangle matches its anchors exactly at any
        // resolution.
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    private static void Text(RectTransform rt, string text, int size, Color color)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.UpperCenter;
        label.Color = color;
    }
}
