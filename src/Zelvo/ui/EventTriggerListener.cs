using Engine;
using Engine.Scripting;
using Engine.UI;
using Engine.Content;

namespace Zelvo.UI;

/// <summary>
/// An event trigger whose callback lists scripts ask for by event kind; each list is created, with an entry at
/// the end of the trigger's entries, the first time it is asked for. Entries the trigger already held (set up
/// in a scene) are left alone, so theirs run first when both handle a kind.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class EventTriggerListener : EventTrigger
{
    private readonly Dictionary<int, CallbackList<BaseEventData>> mTriggerEvents = new(4);

    public static EventTriggerListener Get(GameObject gameObject) => gameObject.GetOrAddComponent<EventTriggerListener>();

    public CallbackList<BaseEventData> Scroll => GetOrCreate(EventTriggerType.Scroll);
    public CallbackList<BaseEventData> Select => GetOrCreate(EventTriggerType.Select);
    public CallbackList<BaseEventData> UpdateSelected => GetOrCreate(EventTriggerType.UpdateSelected);
    public CallbackList<BaseEventData> Cancel => GetOrCreate(EventTriggerType.Cancel);
    public CallbackList<BaseEventData> Deselect => GetOrCreate(EventTriggerType.Deselect);
    public CallbackList<BaseEventData> Submit => GetOrCreate(EventTriggerType.Submit);
    public CallbackList<BaseEventData> PointerClick => GetOrCreate(EventTriggerType.PointerClick);
    public CallbackList<BaseEventData> PointerDown => GetOrCreate(EventTriggerType.PointerDown);
    public CallbackList<BaseEventData> PointerEnter => GetOrCreate(EventTriggerType.PointerEnter);
    public CallbackList<BaseEventData> PointerExit => GetOrCreate(EventTriggerType.PointerExit);
    public CallbackList<BaseEventData> PointerUp => GetOrCreate(EventTriggerType.PointerUp);
    public CallbackList<BaseEventData> Move => GetOrCreate(EventTriggerType.Move);
    public CallbackList<BaseEventData> InitializePotentialDrag => GetOrCreate(EventTriggerType.InitializePotentialDrag);
    public CallbackList<BaseEventData> Drag => GetOrCreate(EventTriggerType.Drag);
    public CallbackList<BaseEventData> EndDrag => GetOrCreate(EventTriggerType.EndDrag);
    public CallbackList<BaseEventData> BeginDrag => GetOrCreate(EventTriggerType.BeginDrag);
    public CallbackList<BaseEventData> Drop => GetOrCreate(EventTriggerType.Drop);

    private CallbackList<BaseEventData> GetOrCreate(EventTriggerType eventId)
    {
        if (mTriggerEvents.TryGetValue((int)eventId, out var callbacks)) return callbacks;
        callbacks = new CallbackList<BaseEventData>();
        Triggers.Add(new Entry { EventId = eventId, Callback = callbacks });
        mTriggerEvents[(int)eventId] = callbacks;
        return callbacks;
    }
}
