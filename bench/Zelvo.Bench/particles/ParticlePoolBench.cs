using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;

namespace Zelvo.Bench.Particles;

/// <summary>
/// Enabling and disabling a pooled effect (a carrier lent, its settings applied, given back) against
/// instantiating a template carrying the same particle system and destroying the copy at once. Neither runs a frame:
/// lending and returning take effect at once, and so does an immediate destroy.
/// </summary>
public class ParticlePoolBench
{
    private HeadlessHost host = null!;
    private GameObject effect = null!;
    private GameObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var system = new GameObject("Settings").AddComponent<ParticleSystem>();
        system.Stop();
        using var stream = new MemoryStream();
        system.Serialize(new ParticleSystemWriter(stream));
        effect = new GameObject("Effect");
        effect.SetActive(false);
        effect.AddComponent<CustomParticleSystem>().BinaryData = new TextAsset("effect", stream.ToArray());
        template = system.GameObject;
        template.SetActive(false);
    }

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        EngineObject.DestroyImmediate(copy);
    }

    [Benchmark]
    public void LendAndReturn()
    {
        effect.SetActive(true);
        effect.SetActive(false);
    }
}
