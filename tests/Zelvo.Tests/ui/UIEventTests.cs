/*
 * Checks the pointer event components, the invisible click catcher and the forced animator update.
 * EventTriggerListener offers a callback list per event kind and creates its trigger entry when
 * the property is first read, so several tests look at Triggers after plain reads. UIEvent,
 * EmptyImage and ForceUpdateAnimator are driven through the stage's mouse frames, host steps or
 * activation, and judged by what was recorded.
 */
using Engine;
using Engine.UI;
using Zelvo.UI;

namespace Zelvo.Tests.UI;

public sealed class UIEventTests
{
    private readonly UiStage stage = new();

    private static readonly string[] PropertyOrder =
    [
        "Scroll", "Select", "UpdateSelected", "Cancel", "Deselect", "Submit", "PointerClick", "PointerDown", "PointerEnter",
        "PointerExit", "PointerUp", "Move", "InitializePotentialDrag", "Drag", "EndDrag", "BeginDrag", "Drop",
    ];

    [Fact]
    public void ReadingTheSeventeenListsInDeclarationOrderAppendsTheirEntriesInThatOrder()
    {
        var listener = EventTriggerListener.Get(new GameObject("panel"));

        // The value is discarded because the read itself appends the entry.
        foreach (var name in PropertyOrder) _ = typeof(EventTriggerListener).GetProperty(name)!.GetValue(listener);

        // The numbers are the EventTriggerType values in reading order, not sorted: Scroll is 7,
        // PointerClick 4 and Drop 6.
        Assert.Equal([7, 9, 8, 16, 10, 15, 4, 2, 0, 1, 3, 11, 12, 5, 14, 13, 6], listener.Triggers.Select(e => (int)e.EventId));
        Assert.Equal(PropertyOrder, typeof(EventTriggerListener).GetProperties().Where(p => p.PropertyType == typeof(CallbackList<BaseEventData>)).Select(p => p.Name));
    }

    [Fact]
    public void AListIsCreatedOnceAndGetReturnsTheSameListener()
    {
        var go = new GameObject("panel");
        var listener = EventTriggerListener.Get(go);

        var first = listener.PointerClick;
        var second = EventTriggerListener.Get(go).PointerClick;

        Assert.Same(first, second);
        // Two reads of PointerClick must leave one entry; a second one would split the handlers
        // over two lists.
        Assert.Single(listener.Triggers);
        Assert.Single(go.GetComponents<EventTriggerListener>());
    }

    [Fact]
    public void ASceneEntryOfTheSameKindRunsBeforeTheScriptsOwn()
    {
        var image = stage.Image("button", 0, 0, 100, 100);
        var listener = image.GameObject.AddComponent<EventTriggerListener>();
        var heard = new List<string>();
        var sceneEntry = new EventTrigger.Entry { EventId = EventTriggerType.PointerClick };
        sceneEntry.Callback.AddPersistentListener(_ => heard.Add("scene"));
        listener.Triggers.Add(sceneEntry);

        listener.PointerClick.AddListener(_ => heard.Add("script"));
        stage.Click(50, 50);

        // The property does not reuse the scene's entry but appends its own behind it, which gives
        // the order below.
        Assert.Equal(2, listener.Triggers.Count);
        Assert.Equal(["scene", "script"], heard);
    }

    [Fact]
    public void UIEventForwardsDragsOnlyToTheCallbacksThatAreSet()
    {
        var image = stage.Image("handle", 0, 0, 100, 100);
        var events = image.GameObject.AddComponent<UIEvent>();
        // A whole drag with no callback set comes first, to show that unset callbacks are passed
        // over without an error.
        stage.Mouse(50, 50);
        stage.Mouse(50, 50, down: true);
        stage.Mouse(80, 50, down: true);
        stage.Mouse(80, 50);
        var heard = new List<string>();

        events.OnPointerBeginDragEvent = d => heard.Add($"begin {d.Position.X}");
        events.OnPointerDragEvent = d => heard.Add($"drag {d.Position.X}");
        stage.Mouse(50, 50, down: true);
        stage.Mouse(90, 50, down: true);
        stage.Mouse(90, 50);

        // Begin and drag both report 90 because the single move from 50 to 90 starts the drag and
        // delivers it in the same frame. The release adds nothing, as no end callback is set.
        Assert.Equal(["begin 90", "drag 90"], heard);
    }

    [Fact]
    public void AnEmptyImageDrawsNothingAndCatchesTheClicksOfTheButtonBelow()
    {
        var button = stage.Image("button", 0, 0, 100, 100).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        stage.Click(50, 50);
        // Created after the button, the cover is the later sibling and lies on top. The click
        // before it proves that the button worked, so a count still at 1 means the cover took the
        // second click.
        var cover = stage.Rect("cover", 0, 0, 100, 100).GameObject.AddComponent<EmptyImage>();

        stage.Click(50, 50);

        Assert.Equal(1, clicks);
        Assert.Equal(0, cover.Mesh.CurrentVertCount);
        Assert.False(cover.UseLegacyMeshGeneration);
    }

    [Fact]
    public void TheAnimatorIsEvaluatedBeforeTheFirstFrameAndOnEachLaterShowing()
    {
        var go = new GameObject("popup");
        go.AddComponent<ForceUpdateAnimator>();
        // The test never adds an Animator itself; it comes with ForceUpdateAnimator.
        var animator = go.GetComponent<Animator>()!;
        var evaluations = new List<float>();
        animator.Evaluated += a => evaluations.Add(a.PlaybackTime);
        // With the animator disabled, the evaluations counted are the forced ones and not its
        // regular frame updates.
        animator.Enabled = false;

        var beforeFirstFrame = evaluations.Count;
        stage.Host.Step();
        var afterFirstFrame = evaluations.Count;
        go.SetActive(false);
        go.SetActive(true);

        // None before the first frame, one with it, and a second as soon as the object is shown
        // again, without another step.
        Assert.Equal((0, 1, 2), (beforeFirstFrame, afterFirstFrame, evaluations.Count));
        Assert.All(evaluations, time => Assert.Equal(0f, time));
    }
}
