/*
 * Checks which handlers and callbacks hear an event: hovered objects on pointer moves, several
 * handlers on one object, and the entries of a CallbackList. Probes and callbacks append text to
 * the static Heard list, which the constructor empties before each test, and the test compares the
 * whole list so that order and repeats count too.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class HandlerDeliveryTests
{
    private static readonly List<string> Heard = [];

    public HandlerDeliveryTests() => Heard.Clear();

    private sealed class MoveProbe : Behaviour, IPointerMoveHandler
    {
        public void OnPointerMove(PointerEventData eventData) => Heard.Add($"{Name} {eventData.Position.X}");
    }

    private sealed class ClickProbe : Behaviour, IPointerClickHandler
    {
        public string Label { get; set; } = "";

        public void OnPointerClick(PointerEventData eventData) => Heard.Add(Label);
    }

    [Fact]
    public void AMovingPointerTellsEveryObjectItHoversAndAStillOneTellsNone()
    {
        var world = new UiWorld();
        var outer = world.Rect("outer", 0, 0, 200, 200);
        UiWorld.Image(outer).GameObject.AddComponent<MoveProbe>();
        // Inner covers 10 to 60 on both axes within outer, so at x 20 and 30 both are hovered and
        // the inner one hears first.
        UiWorld.Image(UiWorld.Rect(outer.Transform, "inner", 10, 10, 50, 50)).GameObject.AddComponent<MoveProbe>();

        world.Mouse(20, 20);
        world.Mouse(30, 20);
        // The position is unchanged, so this step adds nothing to Heard.
        world.Mouse(30, 20);
        // This point is outside inner but still within outer, so one entry is added.
        world.Mouse(100, 100);

        Assert.Equal(["inner 20", "outer 20", "inner 30", "outer 30", "outer 100"], Heard);
    }

    [Fact]
    public void EveryLiveHandlerOfTheObjectHearsTheEventAndADisabledOneDoesNot()
    {
        var target = new GameObject("button");
        target.AddComponent<ClickProbe>().Label = "first";
        target.AddComponent<ClickProbe>().Label = "off";
        target.AddComponent<ClickProbe>().Label = "third";
        target.GetComponents<ClickProbe>()[1].Enabled = false;
        var lone = new GameObject("lone");
        lone.AddComponent<ClickProbe>().Label = "lone";
        var data = new PointerEventData(null);

        // Both calls run, left to right, before lone is deactivated. The later call on lone
        // returns false and adds nothing to Heard.
        var delivered = (ExecuteEvents.Execute(target, data, ExecuteEvents.PointerClick), ExecuteEvents.Execute(lone, data, ExecuteEvents.PointerClick));
        lone.SetActive(false);

        Assert.False(ExecuteEvents.Execute(lone, data, ExecuteEvents.PointerClick));
        Assert.Equal((true, true), delivered);
        Assert.Equal(["first", "third", "lone"], Heard);
    }

    [Fact]
    public void AnInvocationRunsTheCallbacksThereWereWhenItBeganAndOneRemovalRemovesOne()
    {
        var list = new CallbackList<int>();
        void Twice(int n) => Heard.Add($"twice {n}");
        list.AddListener(n =>
        {
            Heard.Add($"adder {n}");
            // Adds to the list while it is being invoked. The callback added during Invoke(1) is
            // first heard in Invoke(2), and the one added during Invoke(2) is not heard at all,
            // hence a single "late 2".
            list.AddListener(m => Heard.Add($"late {m}"));
        });
        list.AddListener(Twice);
        list.AddListener(Twice);
        list.AddPersistentListener(n => Heard.Add($"scene {n}"));

        list.Invoke(1);
        list.RemoveListener(Twice);
        list.Invoke(2);

        Assert.Equal(["scene 1", "adder 1", "twice 1", "twice 1", "scene 2", "adder 2", "twice 2", "late 2"], Heard);
        // The four listeners are the adder, the one remaining Twice and the two late callbacks.
        Assert.Equal((1, 4), (list.PersistentCount, list.ListenerCount));
    }
}
