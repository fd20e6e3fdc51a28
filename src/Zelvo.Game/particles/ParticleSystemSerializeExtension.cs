/*
 * Converts between a live particle system and a flat run of bytes, with each Deserialize method
 * mirroring a Serialize method. The form holds no field names or tags, so the order of the calls
 * is the format: a value added, dropped or moved on one side must change on the other too, and
 * blobs already stored no longer fit. ParticleSystemReader and ParticleSystemWriter define how a
 * single value is laid out, while the methods here decide which values come and when.
 * CustomParticleSystem uses the reading half, stopping the system before and playing it after.
 */
using System.Runtime.InteropServices;
using Engine;

/// <summary>
/// Particle settings to and from their binary form: the header (random seed), the main module and the
/// emission module, each value applied to the system as soon as it has been read. The other modules carry
/// no settings in the form.
/// </summary>
public static class ParticleSystemSerializeExtension
{
    /// <summary>Applies a whole blob: header, main module, emission module. Bytes after it are ignored.</summary>
    public static void Deserialize(this ParticleSystem system, ParticleSystemReader reader)
    {
        // The sections have no lengths or markers, so each must consume exactly its own bytes for
        // the next to start in the right place. If one throws, the values set before it stay on
        // the system.
        system.DeserializeHeader(reader);
        system.Main.Deserialize(reader);
        system.Emission.Deserialize(reader);
    }

    /// <summary>Writes a whole blob: header, main module, emission module, then flushes.</summary>
    public static void Serialize(this ParticleSystem system, ParticleSystemWriter writer)
    {
        // The smallest blob takes 416 bytes: 5 for a header with an automatic seed, 410 for a main
        // module without key curves and 1 for a disabled emission module.
        system.SerializeHeader(writer);
        system.Main.Serialize(writer);
        system.Emission.Serialize(writer);
        writer.Finish();
    }

    public static void DeserializeHeader(this ParticleSystem system, ParticleSystemReader reader)
    {
        // Set first because the flag decides below whether a seed follows: the header is 5 bytes
        // with an automatic seed and 9 with a stored one.
        system.UseAutoRandomSeed = reader.ReadBoolean();
        // The result is dropped but the read must stay, as it moves the stream past four bytes;
        // without it the seed would be taken from this word.
        reader.ReadUInt();
        if (!system.UseAutoRandomSeed) system.RandomSeed = reader.ReadUInt();
    }

    /// <summary>The automatic-seed flag, a word of 0 that readers skip, and the seed when it is not automatic.</summary>
    public static void SerializeHeader(this ParticleSystem system, ParticleSystemWriter writer)
    {
        writer.Write(system.UseAutoRandomSeed);
        writer.Write(0u);
        if (!system.UseAutoRandomSeed) writer.Write(system.RandomSeed);
    }

    /// <summary>
    /// Reads every field unconditionally, so the layout never depends on a flag read earlier. The
    /// multiplier precedes its curve for the X, Y and plain start rotation and follows it for the
    /// other curves; keep that order, which is also the order of assignment.
    /// </summary>
    public static void Deserialize(this ParticleMainModule main, ParticleSystemReader reader)
    {
        main.Duration = reader.ReadSingle();
        main.PlayOnAwake = reader.ReadBoolean();
        main.StartRotationYMultiplier = reader.ReadSingle();
        main.StartRotationZ = reader.ReadMinMaxCurve();
        main.StartRotationZMultiplier = reader.ReadSingle();
        main.FlipRotation = reader.ReadSingle();
        main.StartColor = reader.ReadMinMaxGradient();
        main.GravityModifier = reader.ReadMinMaxCurve();
        main.GravityModifierMultiplier = reader.ReadSingle();
        // Enums travel as 32-bit integers, so renumbering a member of one changes what stored
        // blobs mean.
        main.SimulationSpace = (ParticleSimulationSpace)reader.ReadInt32();
        main.StartRotationY = reader.ReadMinMaxCurve();
        main.UseUnscaledTime = reader.ReadBoolean();
        main.ScalingMode = (ParticleScalingMode)reader.ReadInt32();
        main.MaxParticles = reader.ReadInt32();
        main.EmitterVelocityMode = (ParticleEmitterVelocityMode)reader.ReadInt32();
        main.StopAction = (ParticleStopAction)reader.ReadInt32();
        main.CullingMode = (ParticleCullingMode)reader.ReadInt32();
        main.RingBufferMode = (ParticleRingBufferMode)reader.ReadInt32();
        main.SimulationSpeed = reader.ReadSingle();
        main.StartRotationXMultiplier = reader.ReadSingle();
        main.StartRotationX = reader.ReadMinMaxCurve();
        main.StartRotationMultiplier = reader.ReadSingle();
        main.Loop = reader.ReadBoolean();
        main.Prewarm = reader.ReadBoolean();
        main.StartDelay = reader.ReadMinMaxCurve();
        main.StartDelayMultiplier = reader.ReadSingle();
        main.StartLifetime = reader.ReadMinMaxCurve();
        main.StartLifetimeMultiplier = reader.ReadSingle();
        main.StartSpeed = reader.ReadMinMaxCurve();
        main.StartSpeedMultiplier = reader.ReadSingle();
        // This flag does not select what follows: the single size and all three axis sizes are
        // present either way, and the same holds for StartRotation3D and the rotations.
        main.StartSize3D = reader.ReadBoolean();
        main.StartSize = reader.ReadMinMaxCurve();
        main.StartSizeMultiplier = reader.ReadSingle();
        main.StartSizeX = reader.ReadMinMaxCurve();
        main.StartSizeXMultiplier = reader.ReadSingle();
        main.StartSizeY = reader.ReadMinMaxCurve();
        main.StartSizeYMultiplier = reader.ReadSingle();
        main.StartSizeZ = reader.ReadMinMaxCurve();
        main.StartSizeZMultiplier = reader.ReadSingle();
        main.StartRotation3D = reader.ReadBoolean();
        main.StartRotation = reader.ReadMinMaxCurve();
        main.RingBufferLoopRange = reader.ReadVector2();
    }

    /// <summary>
    /// Must stay in step with the reading method line by line. Many neighbours are four bytes wide,
    /// so two swapped fields could still be read without an exception and merely end up in each
    /// other's place.
    /// </summary>
    public static void Serialize(this ParticleMainModule main, ParticleSystemWriter writer)
    {
        writer.Write(main.Duration);
        writer.Write(main.PlayOnAwake);
        writer.Write(main.StartRotationYMultiplier);
        writer.Write(main.StartRotationZ);
        writer.Write(main.StartRotationZMultiplier);
        writer.Write(main.FlipRotation);
        writer.Write(main.StartColor);
        writer.Write(main.GravityModifier);
        writer.Write(main.GravityModifierMultiplier);
        writer.Write((int)main.SimulationSpace);
        writer.Write(main.StartRotationY);
        writer.Write(main.UseUnscaledTime);
        writer.Write((int)main.ScalingMode);
        writer.Write(main.MaxParticles);
        writer.Write((int)main.EmitterVelocityMode);
        writer.Write((int)main.StopAction);
        writer.Write((int)main.CullingMode);
        writer.Write((int)main.RingBufferMode);
        writer.Write(main.SimulationSpeed);
        writer.Write(main.StartRotationXMultiplier);
        writer.Write(main.StartRotationX);
        writer.Write(main.StartRotationMultiplier);
        writer.Write(main.Loop);
        writer.Write(main.Prewarm);
        writer.Write(main.StartDelay);
        writer.Write(main.StartDelayMultiplier);
        writer.Write(main.StartLifetime);
        writer.Write(main.StartLifetimeMultiplier);
        writer.Write(main.StartSpeed);
        writer.Write(main.StartSpeedMultiplier);
        writer.Write(main.StartSize3D);
        writer.Write(main.StartSize);
        writer.Write(main.StartSizeMultiplier);
        writer.Write(main.StartSizeX);
        writer.Write(main.StartSizeXMultiplier);
        writer.Write(main.StartSizeY);
        writer.Write(main.StartSizeYMultiplier);
        writer.Write(main.StartSizeZ);
        writer.Write(main.StartSizeZMultiplier);
        writer.Write(main.StartRotation3D);
        writer.Write(main.StartRotation);
        writer.Write(main.RingBufferLoopRange);
    }

    /// <summary>The enabled flag and, when enabled, the two rates and exactly the stored bursts.</summary>
    public static void Deserialize(this ParticleEmissionModule emission, ParticleSystemReader reader)
    {
        emission.Enabled = reader.ReadBoolean();
        // A disabled module is one byte long. Rates and bursts are then left as the system already
        // had them.
        if (!emission.Enabled) return;
        emission.RateOverTime = reader.ReadMinMaxCurve();
        emission.RateOverDistance = reader.ReadMinMaxCurve();
        // The smallest burst is 47 bytes, so on a seekable stream a count of 3 needs at least 141
        // bytes left, or this throws before the list is allocated.
        var count = reader.ReadCount("burst", ParticleSystemReader.SmallestBurstSize);
        // On a stream of unknown length room is made for at most 64 bursts; the list grows if the
        // loop reads more.
        var bursts = new List<ParticleBurst>(reader.Capacity(count));
        for (var i = 0; i < count; i++) bursts.Add(reader.ReadBurst());
        // The span looks straight into the list's storage, so the list must not grow or shrink
        // while it is in use. Bursts are handed over together, after the last one was read, so a
        // failure in the loop leaves the system's bursts untouched.
        emission.SetBursts(CollectionsMarshal.AsSpan(bursts));
    }

    public static void Serialize(this ParticleEmissionModule emission, ParticleSystemWriter writer)
    {
        writer.Write(emission.Enabled);
        // The reader stops at the same flag, so nothing may be written after it for a disabled
        // module.
        if (!emission.Enabled) return;
        writer.Write(emission.RateOverTime);
        writer.Write(emission.RateOverDistance);
        // The count must equal the number of bursts the loop writes, since the reader relies on it
        // to find the end.
        writer.Write(emission.BurstCount);
        for (var i = 0; i < emission.BurstCount; i++) writer.Write(emission.GetBurst(i));
    }
}
