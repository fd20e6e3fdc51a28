/*
 * Relays 2D trigger callbacks to subscribers, with the carrying object first and the other
 * collider second.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its object's 2D trigger callbacks as events, with the other object's collider.</summary>
[ScriptFacing]
[ContentType]
public sealed class Trigger2D : Behaviour
{
    public event Collider2DEventHandler? OnTriggerEnter2DEvent;
    public event Collider2DEventHandler? OnTriggerExit2DEvent;
    public event Collider2DEventHandler? OnTriggerStay2DEvent;

    /// <summary>
    /// The null check lets an overlap pass quietly while nobody is subscribed; otherwise
    /// subscribers run in subscription order.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other) => OnTriggerEnter2DEvent?.Invoke(GameObject, other);

    protected override void OnTriggerExit2D(Collider2D other) => OnTriggerExit2DEvent?.Invoke(GameObject, other);

    protected override void OnTriggerStay2D(Collider2D other) => OnTriggerStay2DEvent?.Invoke(GameObject, other);
}
