/*
 * Relays child and parent changes to subscribers; handlers get only the carrying object and must
 * inspect the hierarchy themselves.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its object's hierarchy changes as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class Transform : Behaviour
{
    public event EventHandler? OnTransformChildrenChangedEvent;
    public event EventHandler? OnTransformParentChangedEvent;

    /// <summary>
    /// As a type name, Transform means this listener here, not the engine's.
    /// </summary>
    public static Transform Get(GameObject obj) => obj.GetOrAddComponent<Transform>();

    protected override void OnTransformChildrenChanged() => OnTransformChildrenChangedEvent?.Invoke(GameObject);

    protected override void OnTransformParentChanged() => OnTransformParentChangedEvent?.Invoke(GameObject);
}
