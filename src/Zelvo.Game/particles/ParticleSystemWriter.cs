/*
 * Composes every record from four primitive overloads, one byte for a bool and four for a float,
 * int or uint. ParticleSystemReader takes the fields back in the same order, so both classes must
 * change together. The overload is picked by the argument's type, which means that changing a
 * property's type can silently change the bytes. Call Finish after the last value; the stream
 * stays open for its owner.
 */
using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;

/// <summary>Writes the little-endian records of particle settings to a stream it does not own.</summary>
#pragma warning disable CA1001 // the binary writer leaves the stream open, writes through and holds nothing else to release
public sealed class ParticleSystemWriter(Stream stream)
#pragma warning restore CA1001
{
    private readonly BinaryWriter writer = new(stream, Encoding.UTF8, leaveOpen: true);

    public void Write(float value) => writer.Write(value);

    public void Write(bool value) => writer.Write(value);

    public void Write(int value) => writer.Write(value);

    public void Write(uint value) => writer.Write(value);

    public void Write(Color color)
    {
        Write(color.R);
        Write(color.G);
        Write(color.B);
        Write(color.A);
    }

    public void Write(Vector2 value)
    {
        Write(value.X);
        Write(value.Y);
    }

    public void Write(Vector3 value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
    }

    /// <summary>
    /// Six floats and an integer make 28 bytes, the KeyframeSize by which the reader checks key
    /// counts.
    /// </summary>
    public void Write(Keyframe key)
    {
        Write(key.Time);
        Write(key.Value);
        Write(key.InTangent);
        Write(key.OutTangent);
        Write(key.InWeight);
        Write(key.OutWeight);
        Write((int)key.WeightedMode);
    }

    /// <summary>A key curve; an absent one is the single byte 0.</summary>
    public void Write(KeyCurve? curve)
    {
        Write(curve is not null);
        if (curve is null) return;
        Write((int)curve.PreWrapMode);
        Write((int)curve.PostWrapMode);
        // Must match the number of keys written next. A curve takes 13 + 28 bytes per key, so two
        // keys give 69.
        Write(curve.Length);
        foreach (var key in curve.Keys) Write(key);
    }

    /// <summary>
    /// All fields are written whatever the mode is. Without key curves the record is 23 bytes: five
    /// 4-byte values and three absence bytes.
    /// </summary>
    public void Write(MinMaxCurve curve)
    {
        Write(curve.Constant);
        Write(curve.ConstantMax);
        Write(curve.ConstantMin);
        Write(curve.Curve);
        Write(curve.CurveMax);
        Write(curve.CurveMin);
        Write(curve.CurveMultiplier);
        Write((int)curve.Mode);
    }

    /// <summary>The two colours; a single colour is both.</summary>
    public void Write(MinMaxGradient gradient)
    {
        Write(gradient.ColorMin);
        Write(gradient.ColorMax);
    }

    /// <summary>
    /// With the smallest curve this comes to 23 + 24 = 47 bytes, the reader's SmallestBurstSize.
    /// Both counts are widened to 32 bits here and narrowed to short on reading.
    /// </summary>
    public void Write(ParticleBurst burst)
    {
        Write(burst.Count);
        Write(burst.CycleCount);
        Write((int)burst.MaxCount);
        Write((int)burst.MinCount);
        Write(burst.Probability);
        Write(burst.RepeatInterval);
        Write(burst.Time);
    }

    public void Finish() => writer.Flush();
}
