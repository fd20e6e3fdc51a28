using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;

/// <summary>
/// Reads the little-endian records of particle settings from a stream it does not own. Counts read from
/// the stream are checked against the bytes left (when the stream knows its length) before anything is
/// allocated; a negative or impossible count is an <see cref="InvalidDataException"/>, a short stream an
/// <see cref="EndOfStreamException"/>.
/// </summary>
#pragma warning disable CA1001 // the binary reader leaves the stream open and holds nothing else to release
public sealed class ParticleSystemReader(Stream stream)
#pragma warning restore CA1001
{
    internal const int KeyframeSize = 28;
    internal const int SmallestBurstSize = 47;

    private readonly BinaryReader reader = new(stream, Encoding.UTF8, leaveOpen: true);

    public bool ReadBoolean() => reader.ReadBoolean();

    public uint ReadUInt() => reader.ReadUInt32();

    public int ReadInt32() => reader.ReadInt32();

    public short ReadShort() => reader.ReadInt16();

    public float ReadSingle() => reader.ReadSingle();

    public Color ReadColor() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Keyframe ReadKeyframe() =>
        new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle(), (WeightedMode)ReadInt32());

    /// <summary>A key curve, or null when the record says it is absent.</summary>
    public KeyCurve? ReadAnimationCurve()
    {
        if (!ReadBoolean()) return null;
        var preWrap = (CurveWrapMode)ReadInt32();
        var postWrap = (CurveWrapMode)ReadInt32();
        var count = ReadCount("key", KeyframeSize);
        var curve = new KeyCurve(Capacity(count)) { PreWrapMode = preWrap, PostWrapMode = postWrap };
        for (var i = 0; i < count; i++) curve.AddKey(ReadKeyframe());
        return curve;
    }

    public MinMaxCurve ReadMinMaxCurve()
    {
        var curve = new MinMaxCurve { Constant = ReadSingle() };
        curve.ConstantMax = ReadSingle();
        curve.ConstantMin = ReadSingle();
        if (ReadAnimationCurve() is { } single) curve.Curve = single;
        if (ReadAnimationCurve() is { } max) curve.CurveMax = max;
        if (ReadAnimationCurve() is { } min) curve.CurveMin = min;
        curve.CurveMultiplier = ReadSingle();
        curve.Mode = (CurveMode)ReadInt32();
        return curve;
    }

    public MinMaxGradient ReadMinMaxGradient()
    {
        var min = ReadColor();
        return new MinMaxGradient(min, ReadColor());
    }

    public ParticleBurst ReadBurst()
    {
        var count = ReadMinMaxCurve();
        var cycleCount = ReadInt32();
        var maxCount = unchecked((short)ReadInt32());
        var minCount = unchecked((short)ReadInt32());
        return new ParticleBurst(count, cycleCount, maxCount, minCount, ReadSingle(), ReadSingle(), ReadSingle());
    }

    /// <summary>A count of records of at least <paramref name="recordSize"/> bytes each, checked against what is left.</summary>
    internal int ReadCount(string what, int recordSize)
    {
        var count = ReadInt32();
        if (count < 0)
            throw new InvalidDataException($"Particle settings are damaged: a {what} count of {count}.");
        if (stream.CanSeek && (long)count * recordSize > stream.Length - stream.Position)
            throw new InvalidDataException(
                $"Particle settings are damaged: {count} {what} records need {(long)count * recordSize} bytes, {stream.Length - stream.Position} are left.");
        return count;
    }

    /// <summary>How much room to make for a checked count: all of it where the stream's length vouches for it.</summary>
    internal int Capacity(int count) => stream.CanSeek ? count : Math.Min(count, 64);
}
