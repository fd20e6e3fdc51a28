/*
 * Turns the engine's drag interfaces into plain delegates, so other code can follow a drag on this
 * object without being a handler component itself. A callback nobody assigned is skipped.
 */
using Engine;
using Engine.UI;
using Engine.Content;

namespace Zelvo.UI;

/// <summary>Forwards the drags of its object to three assignable callbacks; they are cleared when it is created and destroyed.</summary>
[ContentType]
public sealed class UIEvent : Behaviour, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public Action<PointerEventData>? OnPointerDragEvent;
    public Action<PointerEventData>? OnPointerBeginDragEvent;
    public Action<PointerEventData>? OnPointerEndDragEvent;

    public void OnDrag(PointerEventData eventData) => OnPointerDragEvent?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => OnPointerBeginDragEvent?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => OnPointerEndDragEvent?.Invoke(eventData);

    /// <summary>
    /// Callbacks assigned before Awake runs are lost, so they have to be set after it.
    /// </summary>
    protected override void Awake() => ClearAll();

    protected override void OnDestroy() => ClearAll();

    private void ClearAll()
    {
        OnPointerDragEvent = null;
        OnPointerBeginDragEvent = null;
        OnPointerEndDragEvent = null;
    }
}
