using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, or a nested canvas inside one. A root canvas covers the screen (its size divided by the
/// scale factor). Overlay canvases draw above camera canvases; within each group lower sorting orders draw first.
/// A nested canvas draws with its root unless it overrides sorting, when it is sorted by its own order.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class Canvas : Behaviour
{
    [ContentField]
    private float scaleFactor = 1f;
    private long laidOutAt = -1;

    [field: ContentField]
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    [field: ContentField]
    public Camera? WorldCamera { get; set; }
    [field: ContentField]
    public int SortingOrder { get; set; }
    [field: ContentField]
    public bool OverrideSorting { get; set; }
    [field: ContentField]
    public float PlaneDistance { get; set; } = 100f;

    public float ScaleFactor
    {
        get => IsRootCanvas ? scaleFactor : RootCanvas.ScaleFactor;
        set => scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The scale factor must be above 0.");
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no ancestor has an enabled canvas.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas => ParentCanvas?.RootCanvas ?? this;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas => FindCanvas(Transform.Parent);

    /// <summary>The canvas whose sorting order this canvas draws with: itself when root or overriding.</summary>
    public Canvas SortingCanvas => IsRootCanvas || OverrideSorting ? this : ParentCanvas!.SortingCanvas;

    /// <summary>The effective sorting order: the sorting canvas's.</summary>
    public int RenderOrder => SortingCanvas.SortingOrder;

    /// <summary>Every enabled canvas on an active object.</summary>
    public static IReadOnlyList<Canvas> All => FindObjectsOfType<Canvas>().Where(c => c.IsActiveAndEnabled).ToList();

    /// <summary>The nearest enabled canvas on the transform or above it.</summary>
    public static Canvas? FindCanvas(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var canvas = t.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled) return canvas;
        }
        return null;
    }

    /// <summary>
    /// Covers the screen with the root canvas and places every rectangle below it. Rectangles place themselves again
    /// when they change, so the tree is only walked when the screen, the scale or the hierarchy changed since.
    /// </summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) scaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        var size = new Vector2(Screen.Width, Screen.Height);
        var rect = RectTransform;
        if (laidOutAt == HierarchyChanges.Version && rect.IsPlacedAsRoot(size / scaleFactor, size / 2, scaleFactor)) return;
        rect.PlaceAsRoot(size / scaleFactor, size / 2, scaleFactor);
        laidOutAt = HierarchyChanges.Version;
    }

    /// <summary>Lays out every root canvas; the event system and the renderer call this before using positions.</summary>
    public static void UpdateAllLayouts()
    {
        foreach (var canvas in All)
            if (canvas.IsRootCanvas) canvas.UpdateLayout();
    }

    protected override void Awake() => _ = RectTransform;

    internal override void OnCarriedFieldsSet() => ScaleFactor = scaleFactor;
}
