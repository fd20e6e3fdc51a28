/*
 * Pins down when a destroyed object counts as gone and what remains of it. DestroyImmediate takes
 * effect within the call, while Destroy only marks the object and needs a host step, plus any
 * delay, before IsNull turns true. The C# reference outlives the engine object, so tests keep
 * using their variables after destruction.
 */
using Engine.Host;

namespace Engine.Tests.Objects;

public sealed class LivenessTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour;

    [Fact]
    public void ADestroyedObjectComparesAsGoneButKeepsItsManagedReference()
    {
        GameObject gameObject = new("a");
        Marker marker = gameObject.AddComponent<Marker>();

        EngineObject.DestroyImmediate(gameObject);

        Assert.True(gameObject.IsNull());
        Assert.True(marker.IsNull());
        Assert.False(EngineObject.IsAlive(marker));
        Assert.False(EngineObject.IsAlive(null));
        Assert.Equal("a", gameObject.Name);
        // The comparison operators are overloaded: the reference is not null, yet it equals null,
        // with null on either side.
        Assert.True(gameObject == null);
        Assert.True(null == marker);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndItsDelay()
    {
        GameObject now = new("now");
        GameObject later = new("later");
        EngineObject.Destroy(now);
        // Two steps of 0.25 seconds make up the delay of 0.5, so the object survives the first
        // step and is gone after the second.
        EngineObject.Destroy(later, 0.5f);

        Assert.False(now.IsNull());
        host.Step(1, 0.25f);
        Assert.True(now.IsNull());
        Assert.False(later.IsNull());
        host.Step(1, 0.25f);
        Assert.True(later.IsNull());
    }

    [Fact]
    public void ADestroyedComponentReadsAsNone()
    {
        GameObject gameObject = new("a");
        Marker marker = gameObject.AddComponent<Marker>();

        EngineObject.Destroy(marker);
        // Until the frame ends the component is still there, so a lookup right after Destroy finds
        // it.
        Assert.Same(marker, gameObject.GetComponent<Marker>());
        host.Step();

        Assert.Null(gameObject.GetComponent<Marker>());
        Assert.False(gameObject.IsNull());
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAndDetachesThem()
    {
        GameObject parent = new("p");
        GameObject child = new("c");
        GameObject other = new("other");
        child.Transform.SetParent(parent.Transform);
        // The parent gets a living parent of its own, so that its removal from the child list can
        // be seen in ChildCount.
        parent.Transform.SetParent(other.Transform);

        EngineObject.DestroyImmediate(parent);

        Assert.True(child.IsNull());
        Assert.Equal(0, other.Transform.ChildCount);
        Assert.DoesNotContain(parent, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void ATransformCannotBeDestroyedOnItsOwn()
    {
        GameObject gameObject = new("a");
        // Both calls throw at once, including the one that would otherwise wait for the end of the
        // frame.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(gameObject.Transform));
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(gameObject.Transform));
    }

    [Fact]
    public void InstanceIdsAreUnique()
    {
        GameObject a = new("a");
        GameObject b = new("b");
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // An object and its own transform have different ids, so ids are not shared between the
        // two kinds.
        Assert.NotEqual(a.InstanceId, a.Transform.InstanceId);
    }
}
