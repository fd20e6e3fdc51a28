/*
 * Sends simulated mouse, touch and key input through a UiWorld and checks which objects receive
 * which events, and in what order. DragScene clears the shared static Log and places two separate
 * images, source and target, each with a Recorder that appends every event it gets to Log with its
 * object's name. Tests then move the pointer step by step and compare Log with the expected
 * sequence. Because Log is static, a test has to call DragScene before it sends input.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class EventRoutingTests
{
    private static readonly List<string> Log = [];

    /// <summary>
    /// Source covers x 0 to 100 and target x 200 to 300, both with y from 0 to 100, so (50, 50)
    /// hits one, (250, 50) the other and (500, 500) neither.
    /// </summary>
    private static (UiWorld World, Recorder Source, Recorder Target) DragScene()
    {
        Log.Clear();
        var world = new UiWorld();
        var source = world.Rect("source", 0, 0, 100, 100);
        UiWorld.Image(source);
        var target = world.Rect("target", 200, 0, 100, 100);
        UiWorld.Image(target);
        return (world, source.GameObject.AddComponent<Recorder>(), target.GameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void PressMoveAndReleaseDeliverEnterDownDragDropAndExit()
    {
        var (world, _, _) = DragScene();
        world.Mouse(50, 50);
        world.Mouse(50, 50, held: true);
        // Five pixels is under the drag threshold, so this step leaves nothing in the log.
        world.Mouse(55, 50, held: true);
        // The move of 200 pixels from the press point starts the drag. Hover changes are delivered
        // first, so exit and enter come before begin-drag, and the drag events still go to the
        // pressed object.
        world.Mouse(250, 50, held: true);
        // On release the pressed object gets up and end-drag, while drop goes to the object under
        // the pointer. No click follows a drag.
        world.Mouse(250, 50);
        world.Mouse(500, 500);

        Assert.Equal(
        [
            "enter source", "down source", "initialize-potential-drag source",
            "exit source", "enter target", "begin-drag source", "drag source",
            "up source", "drop target", "end-drag source",
            "exit target",
        ], Log);
    }

    [Fact]
    public void SmallMovesStayBelowTheDragThresholdAndStillClick()
    {
        var (world, _, _) = DragScene();
        world.Mouse(50, 50);
        world.Mouse(50, 50, held: true);
        // A move of (5, 5) is about 7.1 pixels, still too short for a drag, so the release counts
        // as a click.
        world.Mouse(55, 55, held: true);
        world.Mouse(55, 55);

        Assert.Equal(["enter source", "down source", "initialize-potential-drag source", "up source", "click source"], Log);
    }

    [Fact]
    public void ReleaseElsewhereDoesNotClickAndScrollGoesToTheObjectUnderThePointer()
    {
        var (world, _, _) = DragScene();
        // With the threshold this high the 200-pixel move is no drag, so the missing click can
        // only come from releasing over another object.
        world.Events.PixelDragThreshold = 1000;
        world.Mouse(50, 50, held: true);
        world.Mouse(250, 50);
        world.Scroll(250, 50, 1);

        Assert.DoesNotContain(Log, e => e.StartsWith("click", StringComparison.Ordinal));
        Assert.Contains("scroll target", Log);
    }

    [Fact]
    public void RightButtonPressesUseTheirOwnPointerAndSendNoSecondEnter()
    {
        var (world, _, _) = DragScene();
        world.Mouse(50, 50);
        // The pointer already hovers over source, so the right button must log no second enter.
        // Recorder stores the pointer id on each press, which shows that the right button has its
        // own.
        world.RightClick(50, 50);

        Assert.Equal(["enter source", "down source", "initialize-potential-drag source", "up source", "click source"], Log);
        Assert.Equal(PointerEventData.RightMouseId, Recorder.LastPointerId);
    }

    [Fact]
    public void SelectedObjectGetsUpdateMoveSubmitCancelAndDeselect()
    {
        var (world, source, target) = DragScene();
        // Parks the pointer away from both images so that no hover events mix with the selection
        // events.
        world.Mouse(500, 500);
        world.Events.SetSelectedGameObject(source.GameObject);
        world.Host.Step();
        world.Key(Key.Left);
        world.Key(Key.Enter);
        world.Key(Key.Escape);
        // Selecting another object deselects the old one before the new one is told.
        world.Events.SetSelectedGameObject(target.GameObject);

        Assert.Equal(
            ["select source", "move source Left", "submit source", "cancel source", "deselect source", "select target"],
            Log.Where(e => !e.StartsWith("update-selected", StringComparison.Ordinal)).ToList());
        Assert.Equal(7, Log.Count(e => e == "update-selected source"));
    }

    [Fact]
    public void TouchesUseFingerIdsAndClick()
    {
        var (world, _, _) = DragScene();
        // The finger id 3 becomes the pointer id, and no mouse movement is needed before the
        // press.
        world.Touch(3, Engine.TouchPhase.Began, 40, 40);
        world.Touch(3, Engine.TouchPhase.Ended, 40, 40);

        Assert.Contains("down source", Log);
        Assert.Contains("click source", Log);
        Assert.Equal(3, Recorder.LastPointerId);
    }

    [Fact]
    public void EventTriggerRunsEveryEntryOfTheKindInListOrder()
    {
        var (world, source, _) = DragScene();
        var trigger = source.GameObject.AddComponent<EventTrigger>();
        var calls = new List<string>();
        var first = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        first.Callback.AddListener(_ => calls.Add("script"));
        // Within an entry the persistent callback runs before the listener, though it is added
        // later. Across entries of the same kind the list order holds, so "second" comes last.
        first.Callback.AddPersistentListener(_ => calls.Add("scene"));
        var second = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        second.Callback.AddListener(_ => calls.Add("second"));
        var other = new EventTrigger.Entry { EventId = EventTriggerType.PointerDown };
        other.Callback.AddListener(_ => calls.Add("down"));
        // The PointerDown entry sits between the two click entries but runs first, since the press
        // comes before the click.
        trigger.Triggers.AddRange([first, other, second]);

        world.Click(50, 50);

        Assert.Equal(["down", "scene", "script", "second"], calls);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndOthersStillRun()
    {
        var (world, source, _) = DragScene();
        source.GameObject.AddComponent<Thrower>();
        var sink = new CapturingConsoleSink();
        // Sinks are registered on the shared console, so the finally block takes this one out
        // again even if the click throws.
        EngineConsole.AddSink(sink);
        try
        {
            world.Click(50, 50);
        }
        finally
        {
            EngineConsole.RemoveSink(sink);
        }
        Assert.Contains("click source", Log);
        Assert.Contains(sink.Entries, e => e.Text.Contains("boom"));
    }

    /// <summary>
    /// Throws from its click handler on the same object as a Recorder, so one click reaches both a
    /// working and a failing handler.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    private sealed class Recorder : Behaviour,
        IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
        IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
    {
        /// <summary>
        /// Written only on pointer down and not reset by DragScene, so read it only after a press
        /// in the same test.
        /// </summary>
        public static int LastPointerId;

        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) { LastPointerId = e.PointerId; Add("down"); }
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Add("initialize-potential-drag");
        public void OnBeginDrag(PointerEventData e) => Add("begin-drag");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end-drag");
        public void OnDrop(PointerEventData e) => Add("drop");
        public void OnScroll(PointerEventData e) => Add("scroll");
        public void OnUpdateSelected(BaseEventData e) => Add("update-selected");
        public void OnSelect(BaseEventData e) => Add("select");
        public void OnDeselect(BaseEventData e) => Add("deselect");
        /// <summary>
        /// Writes to Log directly because the entry also carries the direction, which Add has no
        /// place for.
        /// </summary>
        public void OnMove(AxisEventData e) => Log.Add($"move {Name} {e.MoveDir}");
        public void OnSubmit(BaseEventData e) => Add("submit");
        public void OnCancel(BaseEventData e) => Add("cancel");

        private void Add(string kind) => Log.Add($"{kind} {Name}");
    }
}
