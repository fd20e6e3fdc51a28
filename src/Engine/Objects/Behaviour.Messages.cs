/*
 * Delivers engine events to a behaviour's overrides, one callback flag at a time.
 * GameObject.Notify walks a snapshot of its components and calls Notify on each behaviour, which
 * filters and guards the call; Dispatch then turns the flag into the matching virtual method. The
 * filter reads two fields set in the lifecycle half of the class: the live flag kept by
 * RefreshState and the callbacks mask computed in the constructor. Lifecycle callbacks such as
 * Awake go through Run instead.
 */
namespace Engine;

/// <summary>The callbacks an object's own behaviours receive from physics, particles, the mouse and the cameras.</summary>
public abstract partial class Behaviour
{
    /// <summary>
    /// A new callback needs a flag of its own and a case in Dispatch as well, or its delivery ends
    /// in the default branch.
    /// </summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnMouseDown() { }
    protected virtual void OnMouseDrag() { }
    protected virtual void OnMouseEnter() { }
    protected virtual void OnMouseExit() { }
    protected virtual void OnMouseOver() { }
    protected virtual void OnMouseUp() { }
    protected virtual void OnMouseUpAsButton() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }

    /// <summary>Particles of this object's particle system hit <paramref name="other"/>'s collider.</summary>
    protected virtual void OnParticleCollision(GameObject other) { }

    internal bool Overrides(Callback callbacks) => (callbacks & callbacks) != 0;

    /// <summary>Runs one of these callbacks when the behaviour is live and its type overrides it; a failure is logged.</summary>
    internal void Notify(Callback callback, object? payload)
    {
        // RefreshState sets live before OnEnable and clears it before OnDisable, so messages can
        // arrive during the former but not the latter. Testing it on each call also skips a
        // behaviour that an earlier one in the same GameObject.Notify pass has just disabled.
        if (!live || (callbacks & callback) == 0)
            return;
        try
        {
            Dispatch(callback, payload);
        }
        catch (Exception exception)
        {
            // Stopping the exception here lets the loop in GameObject.Notify reach the object's
            // remaining behaviours. A payload of the wrong type also ends up here, as an
            // InvalidCastException.
            EngineConsole.LogException(exception, this);
        }
    }

    private void Dispatch(Callback callback, object? payload)
    {
        switch (callback)
        {
            case Callback.OnCollisionEnter: OnCollisionEnter((Collision)payload!); break;
            case Callback.OnCollisionStay: OnCollisionStay((Collision)payload!); break;
            case Callback.OnCollisionExit: OnCollisionExit((Collision)payload!); break;
            case Callback.OnTriggerEnter: OnTriggerEnter((Collider)payload!); break;
            case Callback.OnTriggerStay: OnTriggerStay((Collider)payload!); break;
            case Callback.OnTriggerExit: OnTriggerExit((Collider)payload!); break;
            case Callback.OnCollisionEnter2D: OnCollisionEnter2D((Collision2D)payload!); break;
            case Callback.OnCollisionStay2D: OnCollisionStay2D((Collision2D)payload!); break;
            case Callback.OnCollisionExit2D: OnCollisionExit2D((Collision2D)payload!); break;
            case Callback.OnTriggerEnter2D: OnTriggerEnter2D((Collider2D)payload!); break;
            case Callback.OnTriggerStay2D: OnTriggerStay2D((Collider2D)payload!); break;
            case Callback.OnTriggerExit2D: OnTriggerExit2D((Collider2D)payload!); break;
            case Callback.OnMouseDown: OnMouseDown(); break;
            case Callback.OnMouseDrag: OnMouseDrag(); break;
            case Callback.OnMouseEnter: OnMouseEnter(); break;
            case Callback.OnMouseExit: OnMouseExit(); break;
            case Callback.OnMouseOver: OnMouseOver(); break;
            case Callback.OnMouseUp: OnMouseUp(); break;
            case Callback.OnMouseUpAsButton: OnMouseUpAsButton(); break;
            case Callback.OnBecameVisible: OnBecameVisible(); break;
            case Callback.OnBecameInvisible: OnBecameInvisible(); break;
            // GameObject is a class, so a null payload passes this cast and reaches the override
            // as null.
            case Callback.OnParticleCollision: OnParticleCollision((GameObject)payload!); break;
            // Callback.Awake, for one, has no case: a type that overrides it passes the mask test
            // in Notify, throws here and is logged.
            default: throw new ArgumentOutOfRangeException(nameof(callback), callback, "Not a message callback.");
        }
    }
}
