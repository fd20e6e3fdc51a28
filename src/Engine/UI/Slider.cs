/*
 * Keeps a number between two limits and shows it by moving the anchors of a fill and a handle
 * rectangle. A press or drag becomes a fraction of the slider's width, which NormalizedValue maps
 * to the limits. Every change then ends in Set, which clamps, updates the rectangles, stores the
 * value and calls the listeners if asked to.
 */
using System.Numerics;
using Engine.Content;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (clamped), set by pressing or dragging along
/// its rectangle from left to right. The fill rectangle's right anchor and the handle follow the value.
/// </summary>
[ContentType]
[ScriptFacing]
public class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    [ContentField]
    private float minValue;
    [ContentField]
    private float maxValue = 1f;
    [ContentField]
    private float value;

    public CallbackList<float> OnValueChanged { get; } = new();
    [field: ContentField]
    public RectTransform? FillRect { get; set; }
    [field: ContentField]
    public RectTransform? HandleRect { get; set; }

    /// <summary>
    /// Moving a limit clamps the current value again: at 0.8, setting the maximum to 0.5 makes the
    /// value 0.5 and notifies listeners.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }
    public float Value { get => value; set => Set(value, notify: true); }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.Button == PointerButton.Left) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.Button == PointerButton.Left) SetFromPointer(eventData);
    }

    /// <summary>
    /// Brings the value within the limits and places the rectangles once the fields are set,
    /// without calling listeners.
    /// </summary>
    internal override void OnCarriedFieldsSet() => Set(value, notify: false);

    private void SetFromPointer(PointerEventData eventData)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0) return;
        // Local x is measured from the pivot, so the left edge is subtracted first. With width 200
        // and a centred pivot the edge is -100, and a press at 50 gives 150 / 200 = 0.75.
        NormalizedValue = Math.Clamp((local.X - r.X) / r.Width, 0, 1);
    }

    private void Set(float newValue, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so reversed limits are put in
        // order for clamping only; the slider then runs from the larger number at the left to the
        // smaller at the right.
        var (lo, hi) = minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);
        var clamped = Math.Clamp(newValue, lo, hi);
        // Shown before the equality test because a new limit can move the fill while the value
        // stays: 5 of 10 is 0.5, 5 of 20 is 0.25.
        ShowValue(clamped);
        if (clamped == value) return;
        value = clamped;
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowValue(float shown)
    {
        var t = maxValue == minValue ? 0 : (shown - minValue) / (maxValue - minValue);
        if (FillRect is not null && EngineObject.IsAlive(FillRect))
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null && EngineObject.IsAlive(HandleRect))
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }
}
