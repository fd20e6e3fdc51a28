/*
 * Start reads the canvas's current state and registers the click handler; each click then flips
 * the remembered flag, applies it to the canvas and rewrites the button's label from the same
 * flag.
 */
using Engine;
using Engine.UI;
using Engine.Content;

/// <summary>A button that shows and hides a canvas object, naming on its label what the next click does.</summary>
[ContentType]
public sealed class CanvasToggleController : Behaviour
{
    public const string ShownText = "Hide";
    public const string HiddenText = "Show";

    [ContentField]
    public GameObject? targetCanvas;
    [ContentField]
    public Button? toggleCanvasButton;
    private bool isCanvasActive = true;

    protected override void Start()
    {
        // Starting from the real state makes the first click show a canvas that began hidden.
        if (targetCanvas is not null) isCanvasActive = targetCanvas.ActiveSelf;
        toggleCanvasButton?.OnClick.AddListener(ToggleCanvas);
    }

    private void ToggleCanvas()
    {
        // Returning before the flip keeps the flag unchanged when there is no live canvas.
        if (targetCanvas is null || !IsAlive(targetCanvas)) return;
        isCanvasActive = !isCanvasActive;
        targetCanvas.SetActive(isCanvasActive);
        UpdateButtonText();
    }

    private void UpdateButtonText()
    {
        if (toggleCanvasButton is null || !IsAlive(toggleCanvasButton)) return;
        if (toggleCanvasButton.GetComponentInChildren<Label>() is { } label) label.Text = isCanvasActive ? ShownText : HiddenText;
    }
}
