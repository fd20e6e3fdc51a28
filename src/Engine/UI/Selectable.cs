/*
 * Turns pointer and selection events into one tint on a target graphic. Each handler changes its
 * own flag and then calls ApplyTint, which works the colour out again from all the flags, so
 * events may arrive in any order. A subclass that overrides a handler has to call the base method
 * to keep the flags and the tint right.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>The look a selectable gives its target graphic in each state.</summary>
[ScriptFacing]
[Serializable]
public record struct ColorBlock(
    [field: ContentField] Color Normal,
    [field: ContentField] Color Highlighted,
    [field: ContentField] Color Pressed,
    [field: ContentField] Color Selected,
    [field: ContentField] Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>A UI control that can be hovered, pressed and selected, tinting its target graphic to show the state.</summary>
[ScriptFacing]
[ContentType]
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [ContentField]
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private bool selected;

    public bool Interactable { get => interactable; set { interactable = value; ApplyTint(); } }
    [field: ContentField]
    public Graphic? TargetGraphic { get; set; }
    [field: ContentField]
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>
    /// Stricter than the Interactable property: a control that is switched on but inactive or
    /// disabled does not count.
    /// </summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.Button != PointerButton.Left) return;
        eventData.EventSystem?.SetSelectedGameObject(GameObject, eventData);
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability is not asked here, so a control disabled while held down still drops its
        // pressed flag on release.
        if (eventData.Button != PointerButton.Left) return;
        pressed = false;
        ApplyTint();
    }

    public virtual void OnSelect(BaseEventData eventData) { selected = true; ApplyTint(); }
    public virtual void OnDeselect(BaseEventData eventData) { selected = false; ApplyTint(); }

    /// <summary>
    /// A graphic that is already assigned wins; otherwise the one on the same object is used.
    /// </summary>
    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic is null || !EngineObject.IsAlive(TargetGraphic)) return;
        // The first match wins: disabled, pressed, hovered, selected, normal. A selected control
        // under the pointer therefore shows Highlighted, and goes back to Selected when the
        // pointer leaves.
        TargetGraphic.TintColor = !interactable ? Colors.Disabled : pressed ? Colors.Pressed : hovered ? Colors.Highlighted : selected ? Colors.Selected : Colors.Normal;
    }
}
