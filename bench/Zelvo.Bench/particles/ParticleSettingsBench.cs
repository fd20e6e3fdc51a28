using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Bench.Particles;

/// <summary>
/// Reading and writing 10,000 particle-settings blobs (a three-key size curve, two bursts) through the
/// settings reader and writer onto a particle system, against a hand-written binary reader and writer
/// walking the same fields into and out of plain arrays.
/// </summary>
[MemoryDiagnoser]
public class ParticleSettingsBench
{
    private const int Blobs = 10_000;

    private byte[] mBlob = null!;
    private ParticleSystem mSystem = null!;
    private readonly float[] mValues = new float[512];
    private int mValueCount;
    private readonly MemoryStream mOut = new();

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        mSystem = new GameObject("Effect").AddComponent<ParticleSystem>();
        mSystem.Stop();
        mSystem.Main.StartSize = new MinMaxCurve { Mode = CurveMode.Curve, Curve = new KeyCurve([new(0, 0), new(0.5f, 1), new(1, 0.2f)]) };
        mSystem.Main.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
        mSystem.Emission.SetBursts([
            new ParticleBurst(new MinMaxCurve(10), 1, 10, 10, 1, 0, 0),
            new ParticleBurst(new MinMaxCurve(5), 3, 5, 5, 0.5f, 0.2f, 1),
        ]);
        using var stream = new MemoryStream();
        mSystem.Serialize(new ParticleSystemWriter(stream));
        mBlob = stream.ToArray();
        mValueCount = RawRead(new BinaryReader(new MemoryStream(mBlob)));
    }

    [Benchmark(Baseline = true)]
    public int HandWrittenRead()
    {
        var total = 0;
        for (var i = 0; i < Blobs; i++)
        {
            using var stream = new MemoryStream(mBlob, writable: false);
            total += RawRead(new BinaryReader(stream));
        }
        return total;
    }

    [Benchmark]
    public int SettingsRead()
    {
        for (var i = 0; i < Blobs; i++)
        {
            using var stream = new MemoryStream(mBlob, writable: false);
            mSystem.Deserialize(new ParticleSystemReader(stream));
        }
        return mSystem.Emission.BurstCount;
    }

    [Benchmark]
    public long HandWrittenWrite()
    {
        for (var i = 0; i < Blobs; i++)
        {
            mOut.SetLength(0);
            var writer = new BinaryWriter(mOut);
            for (var v = 0; v < mValueCount; v++) writer.Write(mValues[v]);
            writer.Flush();
        }
        return mOut.Length;
    }

    [Benchmark]
    public long SettingsWrite()
    {
        for (var i = 0; i < Blobs; i++)
        {
            mOut.SetLength(0);
            mSystem.Serialize(new ParticleSystemWriter(mOut));
        }
        return mOut.Length;
    }

    /// <summary>Walks the blob's layout field by field into the value array; returns how many values it read.</summary>
    private int RawRead(BinaryReader r)
    {
        var n = 0;
        void F() => mValues[n++] = r.ReadSingle();
        void I() => mValues[n++] = r.ReadInt32();
        void B() => mValues[n++] = r.ReadBoolean() ? 1 : 0;
        void Curve()
        {
            F(); F(); F();
            for (var c = 0; c < 3; c++)
            {
                if (!r.ReadBoolean()) continue;
                I(); I();
                var keys = r.ReadInt32();
                for (var k = 0; k < keys; k++) { F(); F(); F(); F(); F(); F(); I(); }
            }
            F(); I();
        }
        var auto = r.ReadBoolean();
        r.ReadUInt32();
        if (!auto) r.ReadUInt32();
        F(); B(); F(); Curve(); F(); F();
        for (var c = 0; c < 8; c++) F();
        Curve(); F(); I(); Curve(); B(); I(); I(); I(); I(); I(); I(); F(); F(); Curve(); F(); B(); B();
        Curve(); F(); Curve(); F(); Curve(); F(); B(); Curve(); F(); Curve(); F(); Curve(); F(); Curve(); F(); B(); Curve(); F(); F();
        if (!r.ReadBoolean()) return n;
        Curve(); Curve();
        var bursts = r.ReadInt32();
        for (var b = 0; b < bursts; b++) { Curve(); I(); I(); I(); F(); F(); F(); }
        return n;
    }
}
