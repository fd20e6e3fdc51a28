/*
 * Relays 3D trigger callbacks to subscribers, with the carrying object first and the collider that
 * met it second.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its object's 3D trigger callbacks as events, with the other object's collider.</summary>
[ScriptFacing]
[ContentType]
public sealed class Trigger : Behaviour
{
    public event ColliderEventHandler? OnTriggerEnterEvent;
    public event ColliderEventHandler? OnTriggerExitEvent;
    public event ColliderEventHandler? OnTriggerStayEvent;

    /// <summary>
    /// Returns the listener already on the object or adds one, so separate callers subscribe to the
    /// same events.
    /// </summary>
    public static Trigger Get(GameObject obj) => obj.GetOrAddComponent<Trigger>();

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterEvent?.Invoke(GameObject, other);

    protected override void OnTriggerExit(Collider other) => OnTriggerExitEvent?.Invoke(GameObject, other);

    protected override void OnTriggerStay(Collider other) => OnTriggerStayEvent?.Invoke(GameObject, other);
}
