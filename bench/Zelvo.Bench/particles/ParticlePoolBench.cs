using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;

namespace Zelvo.Bench.Particles;

/// <summary>
/// Enabling and disabling a pooled effect (a carrier lent, its settings applied, given back) against
/// instantiating a template carrying the same particle system and destroying the copy at once. Lending and
/// returning need no frame; the copies, destroyed at once, are swept from the engine's lists by the next frame, so
/// the peer runs one frame after every hundred copies (a hundredth of a frame each) and holds no more than that.
/// </summary>
public class ParticlePoolBench
{
    private const int Rounds = 100;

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

    [Benchmark(Baseline = true, OperationsPerInvoke = Rounds)]
    public void InstantiateAndDestroy()
    {
        for (var i = 0; i < Rounds; i++)
        {
            var copy = EngineObject.Instantiate(template);
            copy.SetActive(true);
            EngineObject.DestroyImmediate(copy);
        }
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Rounds)]
    public void LendAndReturn()
    {
        for (var i = 0; i < Rounds; i++)
        {
            effect.SetActive(true);
            effect.SetActive(false);
        }
    }
}
