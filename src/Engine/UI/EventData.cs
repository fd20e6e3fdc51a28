using System.Numerics;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>What every UI event carries: the event system it came from, and whether a handler used it.</summary>
[ScriptFacing]
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;
    public bool Used { get; private set; }
    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;

    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

/// <summary>Navigation directions of a move event.</summary>
[ScriptFacing]
public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>A move (navigation) event: a direction and the raw axis values.</summary>
[ScriptFacing]
public sealed class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}

/// <summary>Which mouse button a pointer event is about.</summary>
[ScriptFacing]
public enum PointerButton { Left, Right, Middle }

/// <summary>
/// The state of one pointer: the mouse buttons are pointers -1 (left), -2 (right) and -3 (middle); touches use
/// their finger ids. Positions are screen pixels (origin top-left).
/// </summary>
[ScriptFacing]
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public const int LeftMouseId = -1;
    public const int RightMouseId = -2;
    public const int MiddleMouseId = -3;

    public int PointerId { get; set; } = LeftMouseId;
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;

    public GameObject? PointerEnter { get; set; }
    public GameObject? PointerPress { get; set; }
    public GameObject? RawPointerPress { get; set; }
    public GameObject? LastPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public List<GameObject> Hovered { get; } = [];

    /// <summary>The camera of the raycaster that found the pressed object, or null for overlay canvases.</summary>
    public Engine.Rendering.Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public Engine.Rendering.Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;
}
