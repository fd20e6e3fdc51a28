/*
 * Checks that activating an object makes its whole subtree active before Awake and OnEnable run,
 * by counting the transforms found in each callback.
 */
using Engine.Host;

namespace Engine.Tests.Objects;

public class ActivationOrderTests
{
    private sealed class ChildCounter : Behaviour
    {
        public List<int> Seen { get; } = [];

        protected override void Awake() => Seen.Add(GetComponentsInChildren<Transform>().Length);

        protected override void OnEnable() => Seen.Add(GetComponentsInChildren<Transform>().Length);
    }

    [Fact]
    public void CallbacksOfAnActivatedObjectSeeItsWholeSubtreeActive()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root");
        // Deactivated before the component is added, so Awake is held back until the children
        // exist.
        root.SetActive(false);
        var counter = root.AddComponent<ChildCounter>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        new GameObject("grandchild").Transform.SetParent(child.Transform, false);

        root.SetActive(true);

        // Root, child and grandchild make 3, once from Awake and once from OnEnable.
        Assert.Equal([3, 3], counter.Seen);
    }
}
