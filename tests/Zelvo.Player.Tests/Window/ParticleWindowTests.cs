/*
 * Plays one particle effect in the shared window and counts the flame-coloured pixels it draws.
 * FlameSettings configures a template particle system and serialises it to bytes, which the effect
 * object receives as its BinaryData. The world and clock are reset first, because the window is
 * shared with other tests and both the template and the effect are created in the current world.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Rendering;

namespace Zelvo.Player.Tests.Window;

/// <summary>A pooled effect playing in the real window.</summary>
[Collection("PlayerWindow")]
public sealed class ParticleWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    private static readonly Color Flame = new(1, 0.5f, 0);

    private readonly PlayerSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void APooledEffectDrawsItsParticles()
    {
        EngineState.ResetWorld(fixture.Host);
        var clock = new ManualClock();
        EngineState.ResetTime(clock);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        var effectObject = new GameObject("Flame");
        // The object stays inactive until BinaryData is set, so the component first becomes active
        // with its settings in place.
        effectObject.SetActive(false);
        effectObject.Transform.Position = new Vector3(0, -1.5f, 10);
        effectObject.AddComponent<CustomParticleSystem>().BinaryData = new TextAsset("flame", FlameSettings());
        effectObject.SetActive(true);

        // 40 frames and the captured one make about 0.68 s. At 60 particles a second that is
        // roughly 41 particles, none of them past its lifetime of 2 s.
        for (var i = 0; i < 40; i++)
        {
            clock.Advance(1f / 60);
            fixture.Host.Frame();
        }
        clock.Advance(1f / 60);
        var shot = fixture.Host.CaptureFrame();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "zelvo-particles.png"), shot.EncodeToPNG());

        var flamePixels = 0;
        // Samples every second pixel in both directions, a quarter of the picture, so 200 hits
        // stand for about 800 drawn pixels. The ranges leave room for small differences from the
        // pure flame colour.
        for (var y = 0; y < shot.Height; y += 2)
        for (var x = 0; x < shot.Width; x += 2)
            if (shot.GetPixel(x, y) is { R: > 0.9f, G: > 0.4f and < 0.6f, B: < 0.1f }) flamePixels++;
        Assert.True(flamePixels > 200, $"only {flamePixels} flame pixels drawn");
    }

    private static byte[] FlameSettings()
    {
        var template = new GameObject("Template").AddComponent<ParticleSystem>();
        template.Stop();
        template.Main.SimulationSpace = ParticleSimulationSpace.World;
        template.Main.StartLifetime = new MinMaxCurve(2);
        template.Main.StartSpeed = new MinMaxCurve(1.5f);
        template.Main.StartSize = new MinMaxCurve(0.4f);
        template.Main.StartColor = new MinMaxGradient(Flame);
        template.Emission.RateOverTime = new MinMaxCurve(60);
        using var stream = new MemoryStream();
        template.Serialize(new ParticleSystemWriter(stream));
        // Only the bytes are needed from here on. The template is destroyed so that it does not
        // stay in the scene beside the effect.
        EngineObject.Destroy(template.GameObject);
        return stream.ToArray();
    }
}
