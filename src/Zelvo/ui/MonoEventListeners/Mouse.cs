/*
 * Relays mouse callbacks for the object's collider to subscribers. Handlers receive only the
 * carrying object, so pointer position or button state must be read elsewhere.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises the mouse-over-collider callbacks of its object as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class Mouse : Behaviour
{
    public event EventHandler? OnMouseDownEvent;
    public event EventHandler? OnMouseDragEvent;
    public event EventHandler? OnMouseEnterEvent;
    public event EventHandler? OnMouseExitEvent;
    public event EventHandler? OnMouseOverEvent;
    public event EventHandler? OnMouseUpAsButtonEvent;
    public event EventHandler? OnMouseUpEvent;

    /// <summary>
    /// Repeated calls for one object return the same component, so a handler subscribed twice also
    /// runs twice.
    /// </summary>
    public static Mouse Get(GameObject obj) => obj.GetOrAddComponent<Mouse>();

    protected override void OnMouseDown() => OnMouseDownEvent?.Invoke(GameObject);

    protected override void OnMouseDrag() => OnMouseDragEvent?.Invoke(GameObject);

    protected override void OnMouseEnter() => OnMouseEnterEvent?.Invoke(GameObject);

    protected override void OnMouseExit() => OnMouseExitEvent?.Invoke(GameObject);

    protected override void OnMouseOver() => OnMouseOverEvent?.Invoke(GameObject);

    /// <summary>
    /// Kept apart from OnMouseUpEvent: one release can raise both, so a handler attached to both
    /// may run twice.
    /// </summary>
    protected override void OnMouseUpAsButton() => OnMouseUpAsButtonEvent?.Invoke(GameObject);

    protected override void OnMouseUp() => OnMouseUpEvent?.Invoke(GameObject);
}
