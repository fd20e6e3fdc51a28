/*
 * Pins down the order in which behaviours receive their lifecycle callbacks. StateProbe journals
 * state changes and Start, while Probe also journals the per-frame, broadcast and hierarchy
 * callbacks. Each test sets up objects, acts on them or steps the host, and compares the lines
 * from Journal.Take, which also empties the journal. Where setup would add noise, the test clears
 * the journal just before the action it checks.
 */
using Engine.Host;

namespace Engine.Tests.Lifecycle;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public LifecycleOrderTests() => Journal.Clear();

    /// <summary>
    /// Names must match the switch labels in CallbacksRunInEngineOrder exactly, since an unmatched
    /// name runs nothing and leaves the journal empty.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        { "add to active", ["a.Awake", "a.OnEnable"] },
        { "add to inactive", [] },
        { "add to inactive, then activate", ["a.Awake", "a.OnEnable"] },
        { "add disabled to inactive, then activate", ["a.Awake"] },
        { "disable, enable", ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable"] },
        { "deactivate parent", ["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "p.OnDisable", "c.OnDisable"] },
        { "destroy child", ["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy"] },
        { "destroy parent", ["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"] },
        { "destroy never-active object", [] },
        { "destroy disabled behaviour", ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void CallbacksRunInEngineOrder(string scenario, string[] expected)
    {
        switch (scenario)
        {
            case "add to active":
                new GameObject("a").AddComponent<StateProbe>();
                break;
            case "add to inactive":
                Inactive("a").AddComponent<StateProbe>();
                break;
            case "add to inactive, then activate":
            {
                GameObject a = Inactive("a");
                a.AddComponent<StateProbe>();
                a.SetActive(true);
                break;
            }
            case "add disabled to inactive, then activate":
            {
                GameObject a = Inactive("a");
                a.AddComponent<StateProbe>().Enabled = false;
                a.SetActive(true);
                break;
            }
            case "disable, enable":
            {
                StateProbe probe = new GameObject("a").AddComponent<StateProbe>();
                probe.Enabled = false;
                probe.Enabled = true;
                break;
            }
            case "deactivate parent":
                ParentAndChild().Parent.SetActive(false);
                break;
            case "destroy child":
                EngineObject.DestroyImmediate(ParentAndChild().Child);
                break;
            case "destroy parent":
                EngineObject.DestroyImmediate(ParentAndChild().Parent);
                break;
            case "destroy never-active object":
            {
                GameObject a = Inactive("a");
                a.AddComponent<StateProbe>();
                EngineObject.DestroyImmediate(a);
                break;
            }
            case "destroy disabled behaviour":
            {
                StateProbe probe = new GameObject("a").AddComponent<StateProbe>();
                probe.Enabled = false;
                EngineObject.DestroyImmediate(probe);
                break;
            }
        }
        Assert.Equal(expected, Journal.Take());
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdate()
    {
        GameObject a = new("a");
        a.AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Take());

        // Two frames of 0.01 bring the fixed time to 0.02, so FixedUpdate first appears in the
        // second frame, ahead of Update. The third frame reaches just 0.03 and adds no further
        // fixed step.
        host.Step(2, 0.01f);
        // Switching off and on again gives a new OnDisable and OnEnable but must not bring back
        // Awake or Start.
        a.SetActive(false);
        a.SetActive(true);
        host.Step(1, 0.01f);

        Assert.Equal(
            ["a.Start", "a.Update", "a.LateUpdate", "a.OnGUI",
             "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI",
             "a.OnDisable", "a.OnEnable",
             "a.Update", "a.LateUpdate", "a.OnGUI"],
            Journal.Take());
    }

    [Fact]
    public void StartWaitsUntilTheBehaviourIsEnabled()
    {
        StateProbe probe = new GameObject("a").AddComponent<StateProbe>();
        probe.Enabled = false;
        // A frame passes while the behaviour is disabled, and Start must not run in it. Of the two
        // frames after enabling, the first runs Start and the second shows that it is not
        // repeated.
        host.Step();
        probe.Enabled = true;
        host.Step();
        host.Step();

        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start"], Journal.Take());
    }

    [Fact]
    public void DeferredDestroyLandsAtTheEndOfTheFrame()
    {
        GameObject a = new("a");
        a.AddComponent<Probe>();
        // Uses up Start beforehand. Two frames of 0.005 total 0.01, too little for a fixed step,
        // which keeps FixedUpdate out of the expected list.
        host.Step(1, 0.005f);
        Journal.Clear();

        EngineObject.Destroy(a);
        // Destroy only marks the object. It still gets a full frame of callbacks, and OnDisable
        // and OnDestroy follow after OnGUI.
        Assert.False(a.IsNull());
        host.Step(1, 0.005f);

        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnGUI", "a.OnDisable", "a.OnDestroy"], Journal.Take());
        Assert.True(a.IsNull());
    }

    [Fact]
    public void ApplicationBroadcastsReachEnabledBehavioursOnly()
    {
        new GameObject("on").AddComponent<Probe>();
        // Disabled after it was added, so its own Awake, OnEnable and OnDisable lines are in the
        // journal until the Clear below.
        new GameObject("off").AddComponent<Probe>().Enabled = false;
        Journal.Clear();

        host.SendFocus(false);
        host.SendPause(true);
        host.Quit();

        Assert.Equal(["on.Focus(False)", "on.Pause(True)", "on.Quit"], Journal.Take());
    }

    [Fact]
    public void ReparentingTellsTheMovedTreeAndBothParents()
    {
        GameObject oldParent = new("old");
        GameObject newParent = new("new");
        GameObject moved = new("moved");
        GameObject below = new("below");
        foreach (GameObject o in new[] { oldParent, newParent, moved, below })
            o.AddComponent<Probe>();
        // Both links are made before the Clear, as each SetParent call journals changes of its
        // own.
        below.Transform.SetParent(moved.Transform);
        moved.Transform.SetParent(oldParent.Transform);
        Journal.Clear();

        moved.Transform.SetParent(newParent.Transform);

        // The moved tree is told first, from the top down, then the parent it left, and last the
        // parent it joined.
        Assert.Equal(["moved.ParentChanged", "below.ParentChanged", "old.ChildrenChanged", "new.ChildrenChanged"], Journal.Take());
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesTheTree()
    {
        GameObject inactive = Inactive("p");
        GameObject child = new("c");
        child.AddComponent<StateProbe>();
        Journal.Clear();

        child.Transform.SetParent(inactive.Transform);

        // The child itself was never switched off. It is inactive through its new parent alone,
        // and that is enough to trigger OnDisable.
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["c.OnDisable"], Journal.Take());
    }

    /// <summary>
    /// Switches the object off before any component is added, so a behaviour added later does not
    /// wake until SetActive(true).
    /// </summary>
    private static GameObject Inactive(string name)
    {
        GameObject gameObject = new(name);
        gameObject.SetActive(false);
        return gameObject;
    }

    private static (GameObject Parent, GameObject Child) ParentAndChild()
    {
        GameObject parent = new("p");
        GameObject child = new("c");
        // Linked before the probes are added, so the setup journals just Awake and OnEnable, first
        // for p and then for c. The expected lists depend on this order.
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<StateProbe>();
        child.AddComponent<StateProbe>();
        return (parent, child);
    }
}
