using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Game.Tests.particles;

public sealed class ParticleSettingsFormatTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, 416)]
    [InlineData(77u, 420)]
    public void A_bare_blob_has_its_fixed_size_and_reads_back_to_the_same_bytes(uint? seed, int size)
    {
        // The size is 5 header bytes, 410 for the main module and 1 for the disabled emission
        // flag, 416 in all; an explicit seed adds 4.
        var blob = Blobs.Whole(seed);
        Assert.Equal(size, blob.Length);

        var system = Blobs.Read(blob);

        Assert.Equal(seed is null, system.UseAutoRandomSeed);
        Assert.Equal(seed ?? 0, system.RandomSeed);
        Assert.Equal((2f, 50, ParticleSimulationSpace.World, 3f), (system.Main.Duration, system.Main.MaxParticles, system.Main.SimulationSpace, system.Main.StartSpeed.Constant));
        Assert.False(system.Emission.Enabled);
        var written = Blobs.Write(system);
        Assert.Equal(size, written.Length);
        // The first five bytes are left out: the seed flag, already checked through
        // UseAutoRandomSeed, and a four-byte word that the writer is not required to repeat.
        Assert.Equal(blob[5..], written[5..]);
    }

    [Fact]
    public void Disabled_emission_leaves_the_rates_and_bursts_already_set()
    {
        var system = new GameObject("Effect").AddComponent<ParticleSystem>();
        // A disabled emission module is only its flag, so the blob carries no rate or bursts, and
        // reading it must not reset the ones set here.
        system.Emission.RateOverTime = new MinMaxCurve(42);
        system.Emission.SetBursts([new ParticleBurst(new MinMaxCurve(3), 1, 3, 3, 1, 0, 0)]);

        Blobs.Read(Blobs.Whole(), system);

        Assert.Equal((false, 42f, 1), (system.Emission.Enabled, system.Emission.RateOverTime.Constant, system.Emission.BurstCount));
    }

    [Fact]
    public void Curves_and_bursts_come_back_as_written_and_an_empty_curve_differs_from_an_absent_one()
    {
        var system = new GameObject("Effect").AddComponent<ParticleSystem>();
        system.Stop();
        // Tangents, weights and modes differ between keys, so fields that are swapped or dropped
        // in the round trip show up.
        Keyframe[] keys = [new(0, 1, 0.5f, -0.5f, 0.25f, 0.75f, WeightedMode.Both), new(0.5f, 2, 1, 2, 0, 0, WeightedMode.In), new(1, 1)];
        system.Main.StartSize = new MinMaxCurve
        {
            Mode = CurveMode.TwoCurves,
            CurveMax = new KeyCurve(keys) { PreWrapMode = CurveWrapMode.PingPong, PostWrapMode = CurveWrapMode.Loop },
            CurveMin = new KeyCurve(),
            CurveMultiplier = 2.5f,
        };
        system.Main.StartColor = new MinMaxGradient(new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // The extreme and negative short values check that the burst's count fields keep their
        // full range and sign.
        system.Emission.SetBursts([
            new ParticleBurst(new MinMaxCurve(10), 3, -5, short.MinValue, 0.5f, 0.25f, 1.5f),
            new ParticleBurst(new MinMaxCurve { Mode = CurveMode.TwoConstants, ConstantMin = 1, ConstantMax = 4 }, 0, short.MaxValue, 2, 1, 0, 0),
        ]);

        var back = Blobs.Read(Blobs.Write(system));

        var size = back.Main.StartSizeX;
        Assert.Equal((CurveMode.TwoCurves, 2.5f, 2.5f), (size.Mode, size.CurveMultiplier, back.Main.StartSizeMultiplier));
        Assert.Equal(keys, size.CurveMax!.Keys);
        Assert.Equal((CurveWrapMode.PingPong, CurveWrapMode.Loop), (size.CurveMax.PreWrapMode, size.CurveMax.PostWrapMode));
        // A flag before each key curve tells whether it is present. CurveMin was set without keys
        // and must return as an empty curve, while the start delay never had one and stays null.
        Assert.NotNull(size.CurveMin);
        Assert.Empty(size.CurveMin!.Keys);
        Assert.Null(back.Main.StartDelay.Curve);
        // The format holds two colours, so a single colour comes back in two-colour mode with both
        // ends equal.
        Assert.Equal(GradientMode.TwoColors, back.Main.StartColor.Mode);
        Assert.Equal((system.Main.StartColor.Color, system.Main.StartColor.Color), (back.Main.StartColor.ColorMin, back.Main.StartColor.ColorMax));
        Assert.Equal(2, back.Emission.BurstCount);
        for (var i = 0; i < 2; i++)
        {
            var (written, read) = (system.Emission.GetBurst(i), back.Emission.GetBurst(i));
            Assert.Equal((written.CycleCount, written.MaxCount, written.MinCount, written.Probability, written.RepeatInterval, written.Time),
                (read.CycleCount, read.MaxCount, read.MinCount, read.Probability, read.RepeatInterval, read.Time));
            Assert.Equal((written.Count.Mode, written.Count.ConstantMin, written.Count.ConstantMax), (read.Count.Mode, read.Count.ConstantMin, read.Count.ConstantMax));
        }
    }

    [Fact]
    public void Bytes_after_the_emission_module_are_ignored()
    {
        // The module declares zero bursts, so reading ends right there and the five added bytes
        // are not taken for burst data.
        var blob = Blobs.Whole(emission: Blobs.Emission(7, 0));
        var system = Blobs.Read([.. blob, 1, 2, 3, 4, 5]);

        Assert.Equal((true, 7f, 0), (system.Emission.Enabled, system.Emission.RateOverTime.Constant, system.Emission.BurstCount));
    }

    /// <summary>
    /// Input that ends inside a plain value gives EndOfStreamException, as when the seed starting
    /// at byte 5 is cut at 7. A count that is negative or needs more bytes than remain gives
    /// InvalidDataException; the single burst has only the 23 bytes of its curve behind it.
    /// </summary>
    public static TheoryData<string, byte[], Type> Damaged => new()
    {
        { "cut in the main module", Blobs.Whole()[..200], typeof(EndOfStreamException) },
        { "cut in the header", Blobs.Whole(seed: 9)[..7], typeof(EndOfStreamException) },
        { "burst count beyond the bytes left", Blobs.Whole(emission: Blobs.Emission(1, 1, w => Blobs.BareCurve(w))), typeof(InvalidDataException) },
        { "negative burst count", Blobs.Whole(emission: Blobs.Emission(1, -1)), typeof(InvalidDataException) },
        { "huge burst count", Blobs.Whole(emission: Blobs.Emission(1, int.MaxValue)), typeof(InvalidDataException) },
        { "huge key count", HugeKeyCount(), typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_blob_fails_with_a_clear_error_before_allocating_for_its_counts(string damage, byte[] blob, Type error)
    {
        var thrown = Record.Exception(() => Blobs.Read(blob));

        // Compares the exact type, so a subclass or no exception at all fails too, and the message
        // names the damaged case.
        Assert.True(thrown?.GetType() == error, $"{damage}: {thrown}");
    }

    private static byte[] HugeKeyCount()
    {
        var blob = Blobs.Whole();
        // Offset of the first curve's presence flag: 5 header bytes, 4 for the duration, 1 for a
        // flag, 4 for a float and 12 for the curve's three leading floats, giving 26.
        var curveStart = 5 + 4 + 1 + 4 + 12;
        blob[curveStart] = 1;
        // With the flag switched on, the reader expects curve data, so eight zero bytes and a key
        // count are inserted. FF FF FF 7F is int.MaxValue in little-endian order, far more keys
        // than the remaining bytes can hold.
        return [.. blob[..(curveStart + 1)], 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, .. blob[(curveStart + 1)..]];
    }
}
