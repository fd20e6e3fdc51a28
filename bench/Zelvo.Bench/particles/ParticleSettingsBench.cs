/*
 * Times reading and writing of particle settings, with one blob as the shared input. Setup
 * configures a system, serialises it and decodes the result once. The two read cases then parse
 * that blob repeatedly, either through RawRead into a float array or back onto the same system.
 * The two write cases refill one memory stream, either from the decoded floats or from the system
 * itself.
 */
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

    private byte[] blob = null!;
    private ParticleSystem system = null!;
    private readonly float[] values = new float[512];
    private int valueCount;
    private readonly MemoryStream mOut = new();

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        system = new GameObject("Effect").AddComponent<ParticleSystem>();
        system.Stop();
        system.Main.StartSize = new MinMaxCurve { Mode = CurveMode.Curve, Curve = new KeyCurve([new(0, 0), new(0.5f, 1), new(1, 0.2f)]) };
        system.Main.StartColor = new MinMaxGradient(Color.Red, Color.Blue);
        system.Emission.SetBursts([
            new ParticleBurst(new MinMaxCurve(10), 1, 10, 10, 1, 0, 0),
            new ParticleBurst(new MinMaxCurve(5), 3, 5, 5, 0.5f, 0.2f, 1),
        ]);
        using var stream = new MemoryStream();
        system.Serialize(new ParticleSystemWriter(stream));
        blob = stream.ToArray();
        // This pass leaves the decoded numbers in values and their count in valueCount, so
        // HandWrittenWrite does not depend on HandWrittenRead having run.
        valueCount = RawRead(new BinaryReader(new MemoryStream(blob)));
    }

    [Benchmark(Baseline = true)]
    public int HandWrittenRead()
    {
        var total = 0;
        for (var i = 0; i < Blobs; i++)
        {
            // A fresh stream starts at position zero and wraps the shared array without copying
            // it.
            using var stream = new MemoryStream(blob, writable: false);
            total += RawRead(new BinaryReader(stream));
        }
        return total;
    }

    [Benchmark]
    public int SettingsRead()
    {
        for (var i = 0; i < Blobs; i++)
        {
            using var stream = new MemoryStream(blob, writable: false);
            system.Deserialize(new ParticleSystemReader(stream));
        }
        return system.Emission.BurstCount;
    }

    [Benchmark]
    public long HandWrittenWrite()
    {
        for (var i = 0; i < Blobs; i++)
        {
            // Truncating also moves the position back to zero but keeps the buffer's capacity, so
            // the returned length is that of the last pass, not a total.
            mOut.SetLength(0);
            // Left undisposed because disposing the writer would close mOut, which the next pass
            // still needs.
            var writer = new BinaryWriter(mOut);
            for (var v = 0; v < valueCount; v++) writer.Write(values[v]);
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
            system.Serialize(new ParticleSystemWriter(mOut));
        }
        return mOut.Length;
    }

    /// <summary>Walks the blob's layout field by field into the value array; returns how many values it read.</summary>
    private int RawRead(BinaryReader r)
    {
        // Starting at index 0 makes repeated calls overwrite the same slots; a blob with more than
        // 512 values would throw.
        var n = 0;
        void F() => values[n++] = r.ReadSingle();
        void I() => values[n++] = r.ReadInt32();
        void B() => values[n++] = r.ReadBoolean() ? 1 : 0;
        // Stores five values plus, for each key curve present, two integers and seven values per
        // key. One curve of three keys therefore gives 5 + 2 + 21 = 28 values; presence flags and
        // key counts are read but not stored.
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
        // These leading fields are consumed without being stored. A false flag means a second
        // four-byte number follows, and skipping it wrongly would shift the reads after it.
        var auto = r.ReadBoolean();
        r.ReadUInt32();
        if (!auto) r.ReadUInt32();
        F(); B(); F(); Curve(); F(); F();
        for (var c = 0; c < 8; c++) F();
        Curve(); F(); I(); Curve(); B(); I(); I(); I(); I(); I(); I(); F(); F(); Curve(); F(); B(); B();
        Curve(); F(); Curve(); F(); Curve(); F(); B(); Curve(); F(); Curve(); F(); Curve(); F(); Curve(); F(); B(); Curve(); F(); F();
        // A false flag ends the walk, so the count then leaves out the last two curves and the
        // bursts.
        if (!r.ReadBoolean()) return n;
        Curve(); Curve();
        var bursts = r.ReadInt32();
        for (var b = 0; b < bursts; b++) { Curve(); I(); I(); I(); F(); F(); F(); }
        return n;
    }
}
