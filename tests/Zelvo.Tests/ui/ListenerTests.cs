/*
 * Checks that engine callbacks on an object reach the events of its listener components. The main
 * theory takes rows from Forwarding: a row names a listener type, one of its events, a key into
 * Actions and the expected payload as text. The test adds that listener to object "a", records the
 * event, runs the action on the stage and compares what landed in stage.Heard. The remaining tests
 * cover Get, handler order and removal, and which object hears a collision. Recording has to come
 * before the action, since Heard fills while the stage steps.
 */
using Engine;
using Zelvo.MonoEventListeners;
using Collision = Zelvo.MonoEventListeners.Collision;
using Collision2D = Zelvo.MonoEventListeners.Collision2D;
using Renderer = Zelvo.MonoEventListeners.Renderer;
using Transform = Zelvo.MonoEventListeners.Transform;

namespace Zelvo.Tests.UI;

public sealed class ListenerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a row starts with its own
    /// stage and an empty Heard.
    /// </summary>
    private readonly ListenerStage stage = new();

    /// <summary>
    /// The stage is a parameter because a static table cannot reach the instance field. Touch, Part
    /// and Pointer run a step themselves, which sets the counts: in "touch twice" the step inside
    /// Touch brings the enter and the extra Step brings the stay.
    /// </summary>
    private static readonly Dictionary<string, Action<ListenerStage>> Actions = new()
    {
        ["step"] = s => s.Step(),
        ["lose focus"] = s => s.Host.SendFocus(false),
        ["pause"] = s => s.Host.SendPause(true),
        ["quit"] = s => s.Host.Quit(),
        ["touch"] = s => s.Touch(),
        ["touch twice"] = s => { s.Touch(); s.Step(); },
        ["touch, part"] = s => { s.Touch(); s.Part(); },
        ["enter trigger"] = s => s.Touch(triggers: true),
        ["stay in trigger"] = s => { s.Touch(triggers: true); s.Step(); },
        ["leave trigger"] = s => { s.Touch(triggers: true); s.Part(); },
        ["disable"] = s => s.A.SetActive(false),
        ["disable, enable"] = s => { s.A.SetActive(false); s.A.SetActive(true); },
        ["destroy"] = s => EngineObject.DestroyImmediate(s.A),
        ["hover"] = s => s.Pointer(100, 100, false),
        ["hover, leave"] = s => { s.Pointer(100, 100, false); s.Pointer(0, 0, false); },
        ["press"] = s => { s.Pointer(100, 100, false); s.Pointer(100, 100, true); },
        ["press, hold"] = s => { s.Pointer(100, 100, true); s.Pointer(100, 100, true); },
        ["click"] = s => { s.Pointer(100, 100, true); s.Pointer(100, 100, false); },
        ["look away"] = s => { s.Step(); s.A.Transform.Position = new System.Numerics.Vector3(500, 0, 0); s.Step(); },
        ["adopt"] = s => s.B.Transform.SetParent(s.A.Transform),
        ["be adopted"] = s => s.A.Transform.SetParent(s.B.Transform),
    };

    /// <summary>
    /// Columns are listener type name, event name, Actions key and payload text as Describe renders
    /// it, so a bool reads "False" or "True" and an event without payload reads "". An action
    /// missing from Actions fails with a KeyNotFoundException when the row runs.
    /// </summary>
    public static TheoryData<string, string, string, string> Forwarding => new()
    {
        { nameof(App), "OnApplicationFocusEvent", "lose focus", "False" },
        { nameof(App), "OnApplicationPauseEvent", "pause", "True" },
        { nameof(App), "OnApplicationQuitEvent", "quit", "" },
        { nameof(Collision), "OnCollisionEnterEvent", "touch", "b" },
        { nameof(Collision), "OnCollisionStayEvent", "touch twice", "b" },
        { nameof(Collision), "OnCollisionExitEvent", "touch, part", "b" },
        { nameof(Collision2D), "OnCollisionEnter2DEvent", "touch", "b" },
        { nameof(Collision2D), "OnCollisionStay2DEvent", "touch twice", "b" },
        { nameof(Collision2D), "OnCollisionExit2DEvent", "touch, part", "b" },
        { nameof(Lifecycle), "FixedUpdateEvent", "step", "" },
        { nameof(Lifecycle), "LateUpdateEvent", "step", "" },
        { nameof(Lifecycle), "UpdateEvent", "step", "" },
        { nameof(Lifecycle), "StartEvent", "step", "" },
        { nameof(Lifecycle), "OnDisableEvent", "disable", "" },
        { nameof(Lifecycle), "OnEnableEvent", "disable, enable", "" },
        { nameof(Lifecycle), "OnDestroyEvent", "destroy", "" },
        { nameof(Mouse), "OnMouseEnterEvent", "hover", "" },
        { nameof(Mouse), "OnMouseOverEvent", "hover", "" },
        { nameof(Mouse), "OnMouseExitEvent", "hover, leave", "" },
        { nameof(Mouse), "OnMouseDownEvent", "press", "" },
        { nameof(Mouse), "OnMouseDragEvent", "press, hold", "" },
        { nameof(Mouse), "OnMouseUpEvent", "click", "" },
        { nameof(Mouse), "OnMouseUpAsButtonEvent", "click", "" },
        { nameof(Renderer), "OnBecameVisibleEvent", "step", "" },
        { nameof(Renderer), "OnBecameInvisibleEvent", "look away", "" },
        { nameof(Transform), "OnTransformChildrenChangedEvent", "adopt", "" },
        { nameof(Transform), "OnTransformParentChangedEvent", "be adopted", "" },
        { nameof(Trigger), "OnTriggerEnterEvent", "enter trigger", "b" },
        { nameof(Trigger), "OnTriggerStayEvent", "stay in trigger", "b" },
        { nameof(Trigger), "OnTriggerExitEvent", "leave trigger", "b" },
        { nameof(Trigger2D), "OnTriggerEnter2DEvent", "enter trigger", "b" },
        { nameof(Trigger2D), "OnTriggerStay2DEvent", "stay in trigger", "b" },
        { nameof(Trigger2D), "OnTriggerExit2DEvent", "leave trigger", "b" },
    };

    /// <summary>The payload as the table names it: a flag, or the name of the object whose collider came with it.</summary>
    private static string Describe(object? payload) => payload switch
    {
        null => "",
        bool flag => flag.ToString(),
        Engine.Collision c => c.GameObject.Name,
        Engine.Collision2D c => c.GameObject.Name,
        Component c => c.GameObject.Name,
        _ => payload.ToString() ?? "",
    };

    [Theory]
    [MemberData(nameof(Forwarding))]
    public void EachCallbackRaisesItsEventWithTheListenersOwnObjectAndThePayload(string listener, string eventName, string action, string payload)
    {
        // The name is resolved at run time in the assembly that holds App. AddComponent is used
        // instead of Get because the two-dimensional listeners have no Get.
        var component = stage.A.AddComponent(typeof(App).Assembly.GetType($"Zelvo.MonoEventListeners.{listener}")!);
        // The recorder joins after the component was added, so an enable raised by adding it goes
        // unheard. That is why the OnEnableEvent row has to disable and enable the object again.
        stage.Record(component, eventName);

        Actions[action](stage);

        // Assert.All passes on an empty list, so without this check an event that never fired
        // would count as a success.
        Assert.NotEmpty(stage.Heard);
        // The number of entries is left open; what counts is that all of them carry the right
        // event, object and payload. The object is "a", the listener's own, while collision and
        // trigger payloads lead to "b", the other party.
        Assert.All(stage.Heard, heard =>
        {
            Assert.Equal(eventName, heard.Event);
            Assert.Same(stage.A, heard.Go);
            Assert.Equal(payload, Describe(heard.Payload));
        });
    }

    /// <summary>
    /// The two-dimensional listeners are left out because they have no Get, which a separate test
    /// pins down.
    /// </summary>
    public static TheoryData<Type> Gettable => new()
    {
        typeof(App), typeof(Collision), typeof(GUI), typeof(Lifecycle), typeof(Mouse), typeof(Renderer), typeof(Transform), typeof(Trigger),
    };

    [Theory]
    [MemberData(nameof(Gettable))]
    public void GetAddsTheListenerOnceAndThenReturnsIt(Type type)
    {
        var get = type.GetMethod("Get")!;

        // Get is static, hence the null target. The first call has to add the component and the
        // second has to find it.
        var first = get.Invoke(null, [stage.A]);
        var second = get.Invoke(null, [stage.A]);

        Assert.Same(first, second);
        // Comparing exact types counts this listener alone among the components of "a", such as
        // its colliders and renderer.
        Assert.Single(stage.A.GetComponents<Component>(), c => c.GetType() == type);
    }

    [Fact]
    public void TheTwoDimensionalListenersHaveNoGet()
    {
        // GetMethod gives null when no public method has the name, so adding a Get to either type
        // fails here.
        Assert.Null(typeof(Collision2D).GetMethod("Get"));
        Assert.Null(typeof(Trigger2D).GetMethod("Get"));
    }

    [Fact]
    public void AHandlerAddedAfterGetMissesTheFirstEnableButSeesStartOnceAcrossDisableAndEnable()
    {
        // Get adds the component to an active object, so its first enable is over before the
        // recorders below are attached.
        var lifecycle = Lifecycle.Get(stage.A);
        foreach (var name in new[] { "OnEnableEvent", "OnDisableEvent", "StartEvent" }) stage.Record(lifecycle, name);

        // The first step brings StartEvent, the two SetActive calls bring OnDisableEvent and
        // OnEnableEvent at once, and the last step shows that enabling again does not repeat
        // StartEvent.
        stage.Step();
        stage.A.SetActive(false);
        stage.A.SetActive(true);
        stage.Step();

        Assert.Equal(["StartEvent", "OnDisableEvent", "OnEnableEvent"], stage.Heard.Select(h => h.Event));
    }

    [Fact]
    public void TheSameHandlerAddedTwiceRunsTwiceAndOneRemovalLeavesOne()
    {
        var lifecycle = Lifecycle.Get(stage.A);
        var handler = stage.Record(lifecycle, "UpdateEvent");
        // Record has already subscribed this delegate once, so this makes two subscriptions. The
        // cast holds because the recorder is compiled to the event's own handler type.
        lifecycle.UpdateEvent += (Zelvo.MonoEventListeners.EventHandler)handler;

        stage.Step();
        lifecycle.UpdateEvent -= (Zelvo.MonoEventListeners.EventHandler)handler;
        stage.Step();

        // Two calls in the first step plus one after the removal make 3.
        Assert.Equal(3, stage.Heard.Count);
    }

    [Fact]
    public void TheGuiEventIsNeverRaised()
    {
        // The event can be subscribed to like the others, yet three frames of the headless host
        // leave Heard empty.
        stage.Record(GUI.Get(stage.A), "OnGUIEvent");

        stage.Step(3);

        Assert.Empty(stage.Heard);
    }

    [Fact]
    public void OnlyTheObjectThatCarriesTheListenerHearsItsCollisions()
    {
        Collision.Get(stage.A);
        // Looking the listener up on the object, rather than keeping the result of Get, also shows
        // that Get attached it to "a".
        stage.Record(stage.A.GetComponent<Collision>()!, "OnCollisionEnterEvent");

        stage.Touch();

        // One touch gives exactly one enter. The payload is the engine's collision, whose Collider
        // belongs to "b" and not to the listener's object.
        var (_, go, payload) = Assert.Single(stage.Heard);
        Assert.Same(stage.A, go);
        Assert.Same(stage.B.GetComponent<BoxCollider>(), ((Engine.Collision)payload!).Collider);
    }
}
