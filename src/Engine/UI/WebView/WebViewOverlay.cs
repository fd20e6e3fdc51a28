using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The desktop stand-in for an in-game web page. It runs no page code and gives pages no way into the scripts: it
/// shows a panel with the page's address, a close control and an action that opens http and https addresses in
/// the system browser.
/// </summary>
public sealed class WebViewOverlay : Behaviour
{
    public const int OverlaySortingOrder = 30000;

    /// <summary>The name of the overlay's own canvas, which lays the panel out in screen pixels.</summary>
    public const string CanvasName = "WebViewCanvas";

    private GameObject? panel;
    private Label? address;

    public string? Url { get; private set; }
    public bool IsShowing { get; private set; }

    /// <summary>The panel's place in screen pixels; the whole screen when not set.</summary>
    public Rect? Frame { get; set; }

    /// <summary>Raised after the panel's close control hid the view, so its owner can put back what the page covered.</summary>
    public event Action? Closed;

    /// <summary>How many times the cache was cleared; a stand-in keeps no page cache.</summary>
    public int CacheClears { get; private set; }

    public void Load(string url, bool skipEncoding = false)
    {
        Url = skipEncoding ? url : Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        if (address is not null) address.Text = Url;
    }

    public void Show(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f)
    {
        IsShowing = true;
        EnsurePanel().SetActive(true);
        UpdateFrame();
    }

    public void Hide(bool fade = false, WebViewEdge edge = WebViewEdge.None, float duration = 0.4f)
    {
        IsShowing = false;
        panel?.SetActive(false);
    }

    /// <summary>Places the panel at <see cref="Frame"/> again (after the frame or the screen changed).</summary>
    public void UpdateFrame()
    {
        if (panel is null) return;
        var frame = Frame ?? new Rect(0, 0, Screen.Width, Screen.Height);
        var rt = panel.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = frame.Size;
        rt.AnchoredPosition = frame.Position;
    }

    public void CleanCache() => CacheClears++;

    /// <summary>Opens the loaded address in the system browser; only http and https addresses are opened.</summary>
    public bool OpenInBrowser() => Url is not null && Application.OpenUrl(Url);

    private void Close()
    {
        Hide();
        Closed?.Invoke();
    }

    private GameObject EnsurePanel()
    {
        if (panel is not null && IsAlive(panel)) return panel;
        var root = new GameObject(CanvasName);
        root.Transform.SetParent(Transform, keepWorld: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = OverlaySortingOrder;
        root.AddComponent<GraphicRaycaster>();
        canvas.UpdateLayout();

        panel = Child(root.Transform, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        panel.AddComponent<Image>().Color = new Color(0.12f, 0.12f, 0.14f, 0.96f);

        var bar = Child(panel.Transform, "Address", new Vector2(0, 0), new Vector2(1, 0), new Vector2(12, 12), new Vector2(-96, 32));
        address = bar.AddComponent<Label>();
        address.FontSize = 18;
        address.Alignment = TextAnchor.MiddleLeft;
        address.Wrap = false;
        address.Text = Url ?? "";

        Control(panel.Transform, "Close", "×", new Vector2(1, 0), new Vector2(-12 - 36, 12), new Vector2(36, 32), Close);
        Control(panel.Transform, "OpenInBrowser", "Open in browser", new Vector2(0.5f, 0.5f), new Vector2(-110, -24), new Vector2(220, 48), () => OpenInBrowser());
        return panel;
    }

    private static void Control(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Child(parent, name, anchor, anchor, position, size);
        go.AddComponent<Image>().Color = new Color(0.25f, 0.45f, 0.85f);
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        var caption = Child(go.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 18;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }

    private static GameObject Child(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
        return go;
    }
}
