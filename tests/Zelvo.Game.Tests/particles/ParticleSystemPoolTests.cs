/*
 * Exercises the static pool that lends carriers to particle effects. Effect builds an object that
 * borrows a carrier when it is enabled, Carrier finds that carrier among its children, and
 * disabling the effect hands it back. Most checks compare the pool's Dump text, which counts lent
 * and free carriers. The pool and the console hook are static, so Dispose resets both after each
 * test to keep one test's carriers out of the next.
 */
using Engine;
using Engine.Fixtures;
using Engine.Host;

namespace Zelvo.Game.Tests.particles;

public sealed class ParticleSystemPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingConsoleSink console = new();

    public ParticleSystemPoolTests() => EngineState.UseConsole(console);

    public void Dispose()
    {
        ParticleSystemPool.Reset();
        EngineState.ResetConsole();
    }

    private static CustomParticleSystem Effect(string name, byte[]? blob = null)
    {
        // The object stays inactive until BinaryData is set, so the component is not enabled
        // before it has settings to play.
        var go = new GameObject(name);
        go.SetActive(false);
        var effect = go.AddComponent<CustomParticleSystem>();
        effect.BinaryData = new TextAsset(name, blob ?? Blobs.Whole(emission: Blobs.Emission(20, 0)));
        go.SetActive(true);
        return effect;
    }

    private static ParticleSystemPoolItem Carrier(CustomParticleSystem effect) =>
        effect.GetComponentInChildren<ParticleSystemPoolItem>(includeInactive: true)!;

    [Fact]
    public void An_enabled_effect_plays_its_settings_on_a_pooled_carrier_under_itself()
    {
        var effect = Effect("Sparks");

        var carrier = Carrier(effect);
        Assert.Equal(ParticleSystemPool.TempName, carrier.GameObject.Name);
        Assert.Same(effect.Transform, carrier.Transform.Parent);
        Assert.True(carrier.IsUsing && carrier.Particle.IsPlaying);
        Assert.Equal(2f, carrier.Particle.Main.Duration);
        Assert.Equal("lent: 1 free: 0\n", ParticleSystemPool.Dump());

        host.Step(30);
        Assert.InRange(carrier.Particle.ParticleCount, 1, 50);
    }

    [Fact]
    public void Carriers_go_back_under_the_root_and_the_one_returned_last_is_lent_first()
    {
        var first = Effect("First");
        var second = Effect("Second");
        var firstCarrier = Carrier(first);
        var secondCarrier = Carrier(second);

        // The order of return decides reuse: second's carrier goes back last, so the next effect
        // enabled gets it. The extra Put repeats a return that disabling already made and must
        // change neither the free count of 2 nor that order.
        first.Enabled = false;
        second.Enabled = false;
        ParticleSystemPool.Put(secondCarrier, false);

        Assert.Equal("lent: 0 free: 2\n", ParticleSystemPool.Dump());
        Assert.All([firstCarrier, secondCarrier], c => Assert.Equal((ParticleSystemPool.RootName, false, false), (c.Transform.Parent!.GameObject.Name, c.GameObject.ActiveInHierarchy, c.IsUsing)));
        Assert.False(ParticleSystemPool.Root.GameObject.ActiveSelf);

        first.Enabled = true;
        Assert.Same(secondCarrier, Carrier(first));
        second.Enabled = true;
        Assert.Same(firstCarrier, Carrier(second));
    }

    [Fact]
    public void Destroying_an_effect_or_the_root_never_lets_the_pool_lend_a_dead_carrier()
    {
        var doomed = Effect("Doomed");
        var kept = Carrier(doomed);
        // The carrier is a child of the doomed object, so it survives only if it moves back to the
        // root before that object dies.
        EngineObject.Destroy(doomed.GameObject);
        host.Step();

        var next = Effect("Next");
        Assert.Same(kept, Carrier(next));
        Assert.True(EngineObject.IsAlive(kept));

        next.Enabled = false;
        // Now the free carrier dies with its parent, the root. The pool must forget it and supply
        // another root and carrier, so the dump shows no free entry.
        EngineObject.Destroy(ParticleSystemPool.Root.GameObject);
        host.Step();
        var fresh = Effect("Fresh");

        Assert.NotSame(kept, Carrier(fresh));
        Assert.True(EngineObject.IsAlive(Carrier(fresh)));
        Assert.False(ParticleSystemPool.Root.GameObject.ActiveSelf);
        Assert.Equal("lent: 1 free: 0\n", ParticleSystemPool.Dump());
    }

    [Fact]
    public void Initialize_fills_the_pool_under_the_root_and_a_carrier_is_never_free_twice()
    {
        ParticleSystemPool.Initialize(null, 3);

        var root = ParticleSystemPool.Root;
        Assert.Equal(3, root.ChildCount);
        Assert.False(root.GameObject.ActiveInHierarchy);
        // One carrier out leaves two free. The first Put restores 3 and the second must be
        // ignored, or one carrier could later be lent to two effects.
        var lent = ParticleSystemPool.Get();
        ParticleSystemPool.Put(lent, true);
        ParticleSystemPool.Put(lent, true);

        Assert.Equal("lent: 0 free: 3\n", ParticleSystemPool.Dump());
    }

    [Fact]
    public void A_damaged_blob_keeps_its_carrier_lent_and_stopped_until_the_effect_is_disabled()
    {
        var effect = Effect("Broken", Blobs.Whole()[..100]);

        Assert.Contains(console.Entries, e => e.Exception is EndOfStreamException);
        // Had the broken effect already given its carrier back, this Get would reuse it and the
        // dump would read "lent: 1".
        var carrier = ParticleSystemPool.Get();
        Assert.Equal("lent: 2 free: 0\n", ParticleSystemPool.Dump());
        ParticleSystemPool.Put(carrier, true);

        effect.Enabled = false;
        Assert.Equal("lent: 0 free: 2\n", ParticleSystemPool.Dump());
    }
}
