/*
 * Runs particle systems by hand with Simulate, so that emission, ending and randomness depend on
 * exact times and not on frames. Stopped creates a system, stops it and applies the settings; the
 * test then calls Play and simulates. Random values are checked through the speeds of the
 * particles, and a last test covers the curves' wrap modes without a system.
 */
using Engine.Fixtures;
using Engine.Host;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static ParticleSystem Stopped(Action<ParticleSystem> setUp)
    {
        var system = new GameObject("Effect").AddComponent<ParticleSystem>();
        // The stop comes before the setup because some settings, such as RandomSeed, throw while
        // the system plays.
        system.Stop();
        setUp(system);
        return system;
    }

    [Fact]
    public void Rates_and_bursts_emit_on_schedule_up_to_the_particle_limit()
    {
        var system = Stopped(s =>
        {
            // A lifetime of 100 seconds outlasts the test, so no particle dies and the count
            // equals what was emitted.
            s.Main.StartLifetime = new MinMaxCurve(100);
            s.Main.Duration = 10;
            s.Emission.RateOverTime = new MinMaxCurve(10);
            s.Emission.SetBursts([new ParticleBurst(new MinMaxCurve(5), 3, 5, 5, 1, 0.5f, 1)]);
        });
        system.Play();

        system.Simulate(0.95f);
        // Ten per second for 0.95 seconds gives 9 whole particles, and no burst yet. At 2.05
        // seconds the rate has given 20 and the bursts 15.
        Assert.Equal(9, system.ParticleCount);
        system.Simulate(1.1f);
        Assert.Equal(20 + 15, system.ParticleCount);

        system.Stop();
        system.Main.MaxParticles = 12;
        system.Play();
        system.Simulate(5);
        // The rate alone would give 50 in five seconds, so the count shows the limit at work.
        Assert.Equal(12, system.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_ends_when_its_last_particle_dies_and_takes_its_stop_action()
    {
        var system = Stopped(s =>
        {
            s.Main.Loop = false;
            s.Main.Duration = 1;
            s.Main.StartLifetime = new MinMaxCurve(0.5f);
            s.Main.StopAction = ParticleStopAction.Disable;
        });
        system.Play();

        system.Simulate(0.9f);
        Assert.True(system.IsPlaying);
        system.Simulate(0.2f);
        // Emission ends at 1 second, but particles born near the end live until about 1.5. At 1.1
        // the system is therefore not finished; by 1.7 it is, and the stop action has disabled its
        // object.
        system.Simulate(0.6f);

        Assert.False(system.IsPlaying);
        Assert.False(system.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_given_seed_repeats_the_effect_and_can_only_change_while_stopped()
    {
        float[] Run(ParticleSystem s)
        {
            // The second run finds the system still playing from the first, so it must stop before
            // the seed can be set.
            s.Stop();
            s.UseAutoRandomSeed = false;
            s.RandomSeed = 1234;
            s.Main.StartSpeed = new MinMaxCurve { Mode = CurveMode.TwoConstants, ConstantMin = 1, ConstantMax = 9 };
            s.Play();
            s.Simulate(1);
            return [.. s.GetParticles().Select(p => p.Velocity.Length())];
        }

        var system = Stopped(_ => { });
        var first = Run(system);

        Assert.Equal(first, Run(system));
        Assert.Throws<InvalidOperationException>(() => system.RandomSeed = 1);
    }

    [Fact]
    public void An_automatic_seed_comes_from_the_engine_random_source()
    {
        float[] Run()
        {
            // Both runs reset the engine's random source to the same state before creating a
            // system, so the automatic seeds, and with them the speeds, must agree.
            EngineState.UseRandom(new Random(29));
            var system = Stopped(s => s.Main.StartSpeed = new MinMaxCurve { Mode = CurveMode.TwoConstants, ConstantMin = 1, ConstantMax = 9 });
            system.Play();
            system.Simulate(1);
            return [.. system.GetParticles().Select(p => p.Velocity.Length())];
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 2.5f, 3f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 2f)]
    [InlineData(CurveWrapMode.PingPong, 2.5f, 2f)]
    [InlineData(CurveWrapMode.Clamp, 0.5f, 2f)]
    public void Key_curves_interpolate_between_keys_and_wrap_after_the_last(CurveWrapMode wrap, float time, float value)
    {
        // The value rises from 1 to 3 over one second. At 2.5, Clamp holds 3, while Loop and
        // PingPong both map the time to 0.5 and give 2.
        var curve = new KeyCurve([new Keyframe(0, 1), new Keyframe(1, 3)]) { PostWrapMode = wrap };

        Assert.Equal(value, curve.Evaluate(time), 3);
    }
}
