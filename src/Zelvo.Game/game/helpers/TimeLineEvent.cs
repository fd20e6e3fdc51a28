using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

/// <summary>
/// Named actions for timeline signals: a signal calls <see cref="onTrigger"/> with its key. A name is never bound
/// again, and an action is held under one name at most. The table is emptied when the component is destroyed. Keyed
/// signals of a timeline described in content name it as their receiver.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class TimeLineEvent : Behaviour, ITimelineSignalReceiver
{
    private readonly Dictionary<string, Action> dicAction = new(StringComparer.Ordinal);

    public void Add(string actionName, Action action)
    {
        ArgumentNullException.ThrowIfNull(actionName);
        ArgumentNullException.ThrowIfNull(action);
        if (dicAction.ContainsKey(actionName) || dicAction.ContainsValue(action)) return;
        dicAction.Add(actionName, action);
    }

    public void onTrigger(string actionKey)
    {
        if (actionKey is not null && dicAction.TryGetValue(actionKey, out var action)) action();
    }

    public void Clear() => dicAction.Clear();

    void ITimelineSignalReceiver.ReceiveSignal(string key) => onTrigger(key);

    protected override void OnDestroy() => dicAction.Clear();
}
