using Engine;

namespace Zelvo.Game.Tests.particles;

/// <summary>Particle-settings blobs written byte by byte with a plain binary writer, independent of the writer under test.</summary>
internal static class Blobs
{
    /// <summary>A curve record with all three key curves absent: 23 bytes.</summary>
    public static void BareCurve(BinaryWriter w, float constant = 0)
    {
        w.Write(constant);
        w.Write(constant);
        w.Write(0f);
        w.Write(false);
        w.Write(false);
        w.Write(false);
        w.Write(1f);
        w.Write(0);
    }

    /// <summary>A main module with every key curve absent: 410 bytes; the duration and maximum particles as given.</summary>
    public static void MainModule(BinaryWriter w, float duration = 2, int maxParticles = 50)
    {
        w.Write(duration);
        w.Write(true);
        w.Write(1f);
        BareCurve(w);
        w.Write(1f);
        w.Write(0f);
        for (var i = 0; i < 8; i++) w.Write(i < 4 ? 1f : 0.5f);
        BareCurve(w);
        w.Write(1f);
        w.Write(1);
        BareCurve(w);
        w.Write(false);
        w.Write(1);
        w.Write(maxParticles);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(1f);
        w.Write(1f);
        BareCurve(w);
        w.Write(1f);
        w.Write(true);
        w.Write(false);
        BareCurve(w);
        w.Write(1f);
        BareCurve(w, 1);
        w.Write(1f);
        BareCurve(w, 3);
        w.Write(1f);
        w.Write(false);
        BareCurve(w, 0.2f);
        w.Write(1f);
        BareCurve(w, 0.2f);
        w.Write(1f);
        BareCurve(w, 0.2f);
        w.Write(1f);
        BareCurve(w, 0.2f);
        w.Write(1f);
        w.Write(false);
        BareCurve(w);
        w.Write(0f);
        w.Write(1f);
    }

    /// <summary>Header, main module and emission module; the emission tail as the caller writes it (default: disabled).</summary>
    public static byte[] Whole(uint? seed = null, Action<BinaryWriter>? emission = null, int maxParticles = 50)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write(seed is null);
            w.Write(0xDEADBEEFu);
            if (seed is { } given) w.Write(given);
            MainModule(w, maxParticles: maxParticles);
            (emission ?? (e => e.Write(false)))(w);
        }
        return stream.ToArray();
    }

    /// <summary>An enabled emission module with the given rate and burst count field, followed by the given burst bytes.</summary>
    public static Action<BinaryWriter> Emission(float rate, int burstCount, Action<BinaryWriter>? bursts = null) => w =>
    {
        w.Write(true);
        BareCurve(w, rate);
        BareCurve(w);
        w.Write(burstCount);
        bursts?.Invoke(w);
    };

    public static ParticleSystem Read(byte[] blob, ParticleSystem? onto = null)
    {
        onto ??= new GameObject("Effect").AddComponent<ParticleSystem>();
        onto.Stop();
        using var stream = new MemoryStream(blob);
        onto.Deserialize(new ParticleSystemReader(stream));
        return onto;
    }

    public static byte[] Write(ParticleSystem system)
    {
        using var stream = new MemoryStream();
        system.Serialize(new ParticleSystemWriter(stream));
        return stream.ToArray();
    }
}
