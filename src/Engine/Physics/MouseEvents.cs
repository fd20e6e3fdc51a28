using Engine.Rendering;

namespace Engine;

/// <summary>
/// Each frame, after input: picks the collider under the mouse with a ray from the main camera and tells the
/// objects concerned: enter, over (every frame while hovered, the first one included) and exit; down on a press
/// with the left button, drag every later frame while it stays held, up on release, and up-as-button when the
/// release is over the collider that was pressed.
/// </summary>
[WorldState]
internal static class MouseEvents
{
    private static Collider? over;
    private static Collider? pressed;

    public static void Step()
    {
        Collider? hit = Pick();
        if (hit != over)
        {
            Send(over, Callback.OnMouseExit);
            over = hit;
            Send(hit, Callback.OnMouseEnter);
        }
        Send(over, Callback.OnMouseOver);
        if (Input.GetMouseButtonDown(MouseButton.Left) && hit is not null)
        {
            pressed = hit;
            Send(hit, Callback.OnMouseDown);
            return;
        }
        if (pressed is null)
            return;
        if (Input.GetMouseButton(MouseButton.Left))
        {
            Send(pressed, Callback.OnMouseDrag);
            return;
        }
        Collider released = pressed;
        pressed = null;
        Send(released, Callback.OnMouseUp);
        if (released == hit)
            Send(released, Callback.OnMouseUpAsButton);
    }

    public static void Reset() => over = pressed = null;

    private static Collider? Pick()
    {
        Camera? camera = Camera.Main;
        if (camera is null || camera.PixelWidth <= 0 || camera.PixelHeight <= 0)
            return null;
        Ray ray;
        try
        {
            ray = camera.ScreenPointToRay(new System.Numerics.Vector3(Input.MousePosition, 0));
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        return Physics.Raycast(ray, out RaycastHit hit, camera.FarClipPlane) && camera.SeesLayer(hit.Collider.GameObject.Layer) ? hit.Collider : null;
    }

    private static void Send(Collider? collider, Callback callback)
    {
        if (collider is not null && !collider.IsDestroyed)
            collider.GameObject.Notify(callback);
    }
}
