/*
 * Runs one input pass per call to Process: the selected object is updated first, then touches or
 * the mouse, then navigation keys. Every pointer id owns one PointerEventData kept between passes,
 * which is how a press is matched to its release, clicks are counted and drags and hover carry on.
 * For each pointer the steps are position, raycast, press or release, hover, move and drag, and
 * later steps read fields that earlier ones wrote. Events go out synchronously through
 * ExecuteEvents, so handlers can change the selection or the pointer data in the middle of a pass.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Turns the frame's mouse, touches and keys into UI events. Touches take precedence over the mouse while any is
/// down. Arrow keys move, Enter submits and Escape cancels, all on the selected object.
/// </summary>
[ContentType]
public sealed class PointerInputModule : Behaviour
{
    /// <summary>
    /// Left must stay first: ProcessMouse raycasts on the left entry and the entries after it reuse
    /// that hit.
    /// </summary>
    [ProcessWide("a constant table, never written")]
    private static readonly (MouseButton Button, int Id, PointerButton Kind)[] MouseButtons =
    [
        (MouseButton.Left, PointerEventData.LeftMouseId, PointerButton.Left),
        (MouseButton.Right, PointerEventData.RightMouseId, PointerButton.Right),
        (MouseButton.Middle, PointerEventData.MiddleMouseId, PointerButton.Middle),
    ];

    /// <summary>
    /// Mouse entries stay once created; a finger's entry is removed when its touch ends.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly List<RaycastResult> hits = [];
    private EventSystem? system;

    private EventSystem System => system ??= GetComponent<EventSystem>() ?? throw new InvalidOperationException("A pointer input module needs an event system on its object.");

    /// <summary>
    /// Answers from the hover state of the last pass, without a new raycast. An unknown id, such as
    /// a finger already lifted, gives false.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId) => pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;

    public void Process()
    {
        var selected = System.CurrentSelectedGameObject;
        if (selected is not null) ExecuteEvents.Execute(selected, new BaseEventData(System), ExecuteEvents.UpdateSelected);
        // During touches the mouse entries are not updated, so they keep the position, press and
        // hover of the last mouse pass.
        if (Input.TouchCount > 0) ProcessTouches();
        else ProcessMouse();
        if (System.SendNavigationEvents) ProcessNavigation();
    }

    private void ProcessMouse()
    {
        var position = Input.MousePosition;
        // Lives outside the loop so that one raycast serves all three buttons.
        RaycastResult current = default;
        foreach (var (button, id, kind) in MouseButtons)
        {
            var data = Pointer(id, out _);
            data.Reset();
            data.Delta = position - data.Position;
            data.Position = position;
            data.Button = kind;
            // Scroll is put on the left entry alone; on all three, one wheel turn would be sent
            // three times.
            data.ScrollDelta = id == PointerEventData.LeftMouseId ? Input.ScrollDelta : Vector2.Zero;
            if (id == PointerEventData.LeftMouseId)
            {
                // The position has to be set before this call, because raycasters test the
                // position stored in the event data.
                System.RaycastAll(data, hits);
                current = hits.Count > 0 ? hits[0] : default;
            }
            data.PointerCurrentRaycast = current;
            ProcessPress(data, Input.GetMouseButtonDown(button), Input.GetMouseButtonUp(button));
            if (id == PointerEventData.LeftMouseId)
            {
                HandlePointerExitAndEnter(data, current.GameObject);
                SendMove(data);
            }
            ProcessDrag(data);
            if (data.IsScrolling()) ExecuteEvents.ExecuteHierarchy(current.GameObject, data, ExecuteEvents.Scroll);
        }
    }

    private void ProcessTouches()
    {
        foreach (var touch in Input.Touches)
        {
            var data = Pointer(touch.FingerId, out var created);
            data.Reset();
            // A new touch has no earlier position to subtract. Later, a finger going from (100,
            // 50) to (104, 50) gives (4, 0).
            data.Delta = created ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.Button = PointerButton.Left;
            System.RaycastAll(data, hits);
            var current = hits.Count > 0 ? hits[0] : default;
            data.PointerCurrentRaycast = current;
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPress(data, touch.Phase == TouchPhase.Began, released);
            // A lifted finger hovers over nothing, so exits are sent and its entry is dropped;
            // move and drag are skipped.
            if (released)
            {
                HandlePointerExitAndEnter(data, null);
                pointers.Remove(touch.FingerId);
                continue;
            }
            HandlePointerExitAndEnter(data, current.GameObject);
            SendMove(data);
            ProcessDrag(data);
        }
    }

    /// <summary>A moving pointer tells every object it hovers.</summary>
    private static void SendMove(PointerEventData data)
    {
        if (!data.IsPointerMoving()) return;
        // Iterates over a copy, since a handler that changes Hovered would otherwise break the
        // enumeration.
        foreach (var hovered in data.Hovered.ToArray()) ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerMove);
    }

    /// <summary>
    /// Press is handled before release, so a mouse button that went down and up within one frame
    /// still gives a complete click.
    /// </summary>
    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            // Comes before PointerDown, so an object that selects itself in that handler is not
            // deselected again.
            DeselectIfSelectionChanged(over, data);
            // Falls back to the nearest click handler, so an object that handles clicks but not
            // PointerDown can still be clicked.
            var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDown) ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var now = Time.RealTime;
            // The gap is measured from the previous press, not the first: presses on one object at
            // 10.0, 10.2 and 10.4 seconds count 1, 2, 3, and another at 10.9 starts again at 1.
            data.ClickCount = press is not null && press == data.LastPress && now - data.ClickTime < 0.3f ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerPress = press;
            data.RawPointerPress = over;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            // A click needs the release to be over the same click handler as the press. Otherwise
            // a running drag is dropped on what lies under the pointer, before EndDrag and while
            // PointerDrag is still set.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
            else if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.Drop);
            data.EligibleForClick = false;
            // Saved before PointerPress is cleared, for the next click count. If a drag took the
            // press away this stores null, and the next press counts as 1.
            data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
            data.Dragging = false;
            data.PointerDrag = null;
            var tracksHover = data.PointerId >= PointerEventData.LeftMouseId;
            if (tracksHover && over != data.PointerEnter) HandlePointerExitAndEnter(data, over);
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving()) return;
        // Compares squared distances: with a threshold of 10, a move of (6, 8) gives 100 against
        // 100 and starts the drag. An InitializePotentialDrag handler can clear UseDragThreshold
        // to start at the first movement.
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.DistanceSquared(data.PressPosition, data.Position) >= System.PixelDragThreshold * System.PixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // When the drag belongs to another object than the press, such as a parent of the pressed
        // one, the pressed object gets its PointerUp now and loses the click. When both are the
        // same object, it can still be clicked on release.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came into, below their common ancestor.</summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? target)
    {
        // Without a live old object and a new target there is no common ancestor to find, so
        // everything hovered gets an exit.
        if (target is null || data.PointerEnter is null || !EngineObject.IsAlive(data.PointerEnter))
        {
            foreach (var hovered in data.Hovered.ToArray()) ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target is null) return;
        }
        if (data.PointerEnter == target) return;
        // The shared ancestor and those above it get neither event: from panel/a to panel/b, a
        // gets exit, b gets enter and panel nothing. With no shared ancestor both walks run to the
        // root.
        var common = CommonRoot(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExit);
            data.Hovered.Remove(t.GameObject);
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Climbs from a outwards, so the first match is the nearest common ancestor, which may be a or
    /// b itself.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            for (var y = b.Transform; y is not null; y = y.Parent)
                if (x == y) return x.GameObject;
        return null;
    }

    /// <summary>
    /// Pressing a child of the selected object keeps the selection, as the nearest select handler
    /// is compared. This only clears; selecting the new object is left to handlers.
    /// </summary>
    private void DeselectIfSelectionChanged(GameObject? over, BaseEventData data)
    {
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != System.CurrentSelectedGameObject) System.SetSelectedGameObject(null, data);
    }

    private void ProcessNavigation()
    {
        var selected = System.CurrentSelectedGameObject;
        if (selected is null) return;
        // One direction per pass: Left wins over Right, then Up, then Down.
        var move = Input.GetKeyDown(Key.Left) ? MoveDirection.Left
            : Input.GetKeyDown(Key.Right) ? MoveDirection.Right
            : Input.GetKeyDown(Key.Up) ? MoveDirection.Up
            : Input.GetKeyDown(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (move != MoveDirection.None)
        {
            // Up is negative y here.
            var vector = move switch { MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX, MoveDirection.Up => -Vector2.UnitY, _ => Vector2.UnitY };
            ExecuteEvents.Execute(selected, new AxisEventData(System) { MoveDir = move, MoveVector = vector }, ExecuteEvents.Move);
        }
        // Reads the selection again, because the Move handler may have changed it; Enter then goes
        // to the newly selected object.
        if (Input.GetKeyDown(Key.Enter)) ExecuteEvents.Execute(System.CurrentSelectedGameObject, new BaseEventData(System), ExecuteEvents.Submit);
        if (Input.GetKeyDown(Key.Escape)) ExecuteEvents.Execute(System.CurrentSelectedGameObject, new BaseEventData(System), ExecuteEvents.Cancel);
    }

    private PointerEventData Pointer(int id, out bool created)
    {
        created = !pointers.TryGetValue(id, out var data);
        if (created)
        {
            data = new PointerEventData(System) { PointerId = id };
            pointers[id] = data;
        }
        return data!;
    }
}
