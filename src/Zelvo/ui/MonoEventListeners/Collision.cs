/*
 * Relays 3D contact callbacks to subscribers, handing over the object that carries this component
 * together with the engine's contact data.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its object's 3D collision callbacks as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class Collision : Behaviour
{
    public event CollisionEventHandler? OnCollisionEnterEvent;
    public event CollisionEventHandler? OnCollisionExitEvent;
    public event CollisionEventHandler? OnCollisionStayEvent;

    public static Collision Get(GameObject obj) => obj.GetOrAddComponent<Collision>();

    /// <summary>
    /// The parameter type needs its Engine prefix because the bare name means this component here;
    /// the null check makes a contact without subscribers do nothing.
    /// </summary>
    protected override void OnCollisionEnter(Engine.Collision collision) => OnCollisionEnterEvent?.Invoke(GameObject, collision);

    protected override void OnCollisionExit(Engine.Collision collision) => OnCollisionExitEvent?.Invoke(GameObject, collision);

    protected override void OnCollisionStay(Engine.Collision collision) => OnCollisionStayEvent?.Invoke(GameObject, collision);
}
