/*
 * Relays visibility changes to subscribers, passing the object that carries this component.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its object's renderer visibility changes as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class Renderer : Behaviour
{
    public event EventHandler? OnBecameInvisibleEvent;
    public event EventHandler? OnBecameVisibleEvent;

    /// <summary>
    /// The type argument resolves to this listener, so the call adds no drawing component to the
    /// object.
    /// </summary>
    public static Renderer Get(GameObject obj) => obj.GetOrAddComponent<Renderer>();

    protected override void OnBecameInvisible() => OnBecameInvisibleEvent?.Invoke(GameObject);

    protected override void OnBecameVisible() => OnBecameVisibleEvent?.Invoke(GameObject);
}
