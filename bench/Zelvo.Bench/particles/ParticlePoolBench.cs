using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;

namespace Zelvo.Bench.Particles;

/// <summary>
/// Enabling and disabling a pooled effect (a carrier lent, its settings applied, given back) against
/// instantiating a template carrying the same particle system and destroying the copy. Each case ends with one
/// frame, which a destroy needs to take effect; the empty frame shows that frame's own share.
/// </summary>
public class ParticlePoolBench
{
    private HeadlessHost mHost = null!;
    private GameObject mEffect = null!;
    private GameObject mTemplate = null!;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new HeadlessHost();
        var system = new GameObject("Settings").AddComponent<ParticleSystem>();
        system.Stop();
        using var stream = new MemoryStream();
        system.Serialize(new ParticleSystemWriter(stream));
        mEffect = new GameObject("Effect");
        mEffect.SetActive(false);
        mEffect.AddComponent<CustomParticleSystem>().BinaryData = new TextAsset("effect", stream.ToArray());
        mTemplate = system.GameObject;
        mTemplate.SetActive(false);
    }

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        var copy = EngineObject.Instantiate(mTemplate);
        copy.SetActive(true);
        EngineObject.Destroy(copy);
        mHost.Step();
    }

    [Benchmark]
    public void EmptyFrame() => mHost.Step();

    [Benchmark]
    public void LendAndReturn()
    {
        mEffect.SetActive(true);
        mEffect.SetActive(false);
        mHost.Step();
    }
}
