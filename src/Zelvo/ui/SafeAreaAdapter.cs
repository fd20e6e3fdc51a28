using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Content;

/// <summary>
/// Stretches its rectangle over its parent, inset left and right to the screen's safe area (in screen pixels),
/// before its first frame and again whenever the screen orientation changes.
/// </summary>
[ContentType]
public sealed class SafeAreaAdapter : Behaviour
{
    private RectTransform? rect;
    private ScreenOrientation current_orientation;

    public void RefreshSafeArea()
    {
        rect = GetComponent<RectTransform>();
        if (rect is null) return;
        var safe = Screen.SafeArea;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMax = new Vector2(-MathF.Truncate(Screen.Width - safe.XMax), 0);
        rect.OffsetMin = new Vector2(MathF.Truncate(safe.XMin), 0);
    }

    protected override void Start()
    {
        current_orientation = Screen.Orientation;
        RefreshSafeArea();
    }

    protected override void Update()
    {
        if (Screen.Orientation == current_orientation) return;
        current_orientation = Screen.Orientation;
        RefreshSafeArea();
    }
}
