/*
 * Relays 2D contact callbacks to subscribers, each with the carrying object first and the engine's
 * contact data second.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its object's 2D collision callbacks as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class Collision2D : Behaviour
{
    public event Collision2DEventHandler? OnCollisionEnter2DEvent;
    public event Collision2DEventHandler? OnCollisionExit2DEvent;
    public event Collision2DEventHandler? OnCollisionStay2DEvent;

    /// <summary>
    /// Without the Engine prefix, Collision2D would name this component instead of the contact
    /// data, and the override would not match.
    /// </summary>
    protected override void OnCollisionEnter2D(Engine.Collision2D collision) => OnCollisionEnter2DEvent?.Invoke(GameObject, collision);

    protected override void OnCollisionExit2D(Engine.Collision2D collision) => OnCollisionExit2DEvent?.Invoke(GameObject, collision);

    protected override void OnCollisionStay2D(Engine.Collision2D collision) => OnCollisionStay2DEvent?.Invoke(GameObject, collision);
}
