/*
 * Lets callbacks be attached to UI events as data instead of by writing a handler class.
 * ExecuteEvents finds the component through the handler interfaces it implements and calls the
 * matching On method, which passes its event id to Execute, and Execute runs the matching entries.
 * Handler lookup goes by interface and not by entries, so an enabled trigger ends the upward
 * search of GetEventHandler for these events even when its list is empty.
 */
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Receives all 17 UI event kinds and, for each, invokes in list order the callback list of every entry whose id
/// is that kind. Subclasses may override any handler.
/// </summary>
[ContentType]
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>An event kind and the callbacks it runs.</summary>
    public sealed class Entry
    {
        /// <summary>
        /// Several entries may share an id; each of them runs.
        /// </summary>
        public EventTriggerType EventId { get; set; }
        /// <summary>
        /// Must not be set to null, because Execute invokes it without a check.
        /// </summary>
        public CallbackList<BaseEventData> Callback { get; set; } = new();
    }

    /// <summary>
    /// The list itself cannot be replaced, but its contents may change at any time, even from a
    /// callback that is running.
    /// </summary>
    public List<Entry> Triggers { get; } = [];

    /// <summary>
    /// An override replaces the dispatch for its event, so it must call the base method if the
    /// entries are still to run.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// Callbacks get the data typed as BaseEventData and must cast it to AxisEventData to read the
    /// direction.
    /// </summary>
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);

    /// <summary>Runs the entries of that kind that the list held when the event came, in list order.</summary>
    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // Fixing the count first makes entries appended by a callback wait for the next event, so
        // a callback that adds an entry of its own kind cannot keep the loop going.
        var count = Triggers.Count;
        // The live count is checked too because callbacks may shrink the list: if the first of 3
        // entries clears it, the loop ends at index 1 instead of indexing past the end. Null
        // entries are skipped.
        for (var i = 0; i < count && i < Triggers.Count; i++)
            if (Triggers[i] is { } entry && entry.EventId == id) entry.Callback.Invoke(eventData);
    }
}
