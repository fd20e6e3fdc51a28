/*
 * Holds the settings ParticleSystem reads while it plays; nothing is checked here, so limits are
 * applied where a value is used. Each curve property and its multiplier property work on one
 * stored field, so a change through either shows in the other. The start curves are evaluated once
 * per spawned particle, so changing them leaves living particles as they are.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// The main settings of a particle system. Settings that are one share their storage: the start rotation is
/// the rotation about Z, the start size is the size along X, and each "multiplier" is its curve's multiplier.
/// </summary>
public sealed class ParticleMainModule
{
    private MinMaxCurve startRotationX = new();
    private MinMaxCurve startRotationY = new();
    private MinMaxCurve startRotationZ = new();
    private MinMaxCurve gravityModifier = new();
    private MinMaxCurve startDelay = new();
    private MinMaxCurve startLifetime = new(5);
    private MinMaxCurve startSpeed = new(5);
    private MinMaxCurve startSizeX = new(1);
    private MinMaxCurve startSizeY = new(1);
    private MinMaxCurve startSizeZ = new(1);

    /// <summary>
    /// Seconds in one cycle. The simulation raises it to at least 0.0001 before dividing by it; at
    /// 5, a time of 2 evaluates the curves at 0.4.
    /// </summary>
    public float Duration { get; set; } = 5;

    /// <summary>
    /// Read whenever the component is enabled; disabling stops the system, so enabling it again
    /// restarts it.
    /// </summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// When false, emission ends at Duration and the system finishes once its last particle has
    /// died.
    /// </summary>
    public bool Loop { get; set; } = true;

    /// <summary>
    /// Works only together with Loop: Play then simulates one Duration in steps of 1/30 s, capped
    /// at 1800 steps. A duration of 5 takes 150.
    /// </summary>
    public bool Prewarm { get; set; }

    public float FlipRotation { get; set; }

    public MinMaxGradient StartColor { get; set; } = new(Color.White);

    /// <summary>
    /// Stored positions are not converted when this changes during play.
    /// </summary>
    public ParticleSimulationSpace SimulationSpace { get; set; }

    public bool UseUnscaledTime { get; set; }

    public ParticleScalingMode ScalingMode { get; set; } = ParticleScalingMode.Local;

    /// <summary>
    /// Clamped to 0 through ParticleCap and read only by Play, which sizes the particle array, so a
    /// change waits for the next Play.
    /// </summary>
    public int MaxParticles { get; set; } = 1000;

    public ParticleEmitterVelocityMode EmitterVelocityMode { get; set; }

    /// <summary>
    /// Runs when a system that does not loop finishes by itself; calling Stop skips it.
    /// </summary>
    public ParticleStopAction StopAction { get; set; }

    public ParticleCullingMode CullingMode { get; set; }

    public ParticleRingBufferMode RingBufferMode { get; set; }

    public Vector2 RingBufferLoopRange { get; set; } = new(0, 1);

    /// <summary>
    /// Multiplies the frame's delta in Update, not the seconds passed directly to Simulate. At zero
    /// or below no step runs.
    /// </summary>
    public float SimulationSpeed { get; set; } = 1;

    public bool StartSize3D { get; set; }

    public bool StartRotation3D { get; set; }

    public MinMaxCurve StartRotationX { get => startRotationX; set => startRotationX = value; }

    public float StartRotationXMultiplier { get => startRotationX.CurveMultiplier; set => startRotationX.CurveMultiplier = value; }

    public MinMaxCurve StartRotationY { get => startRotationY; set => startRotationY = value; }

    public float StartRotationYMultiplier { get => startRotationY.CurveMultiplier; set => startRotationY.CurveMultiplier = value; }

    public MinMaxCurve StartRotationZ { get => startRotationZ; set => startRotationZ = value; }

    public float StartRotationZMultiplier { get => startRotationZ.CurveMultiplier; set => startRotationZ.CurveMultiplier = value; }

    /// <summary>The same setting as <see cref="StartRotationZ"/>.</summary>
    public MinMaxCurve StartRotation { get => StartRotationZ; set => StartRotationZ = value; }

    public float StartRotationMultiplier { get => StartRotationZMultiplier; set => StartRotationZMultiplier = value; }

    /// <summary>
    /// Evaluated on every step for all live particles, so unlike the start curves it also changes
    /// those already in flight.
    /// </summary>
    public MinMaxCurve GravityModifier { get => gravityModifier; set => gravityModifier = value; }

    public float GravityModifierMultiplier { get => gravityModifier.CurveMultiplier; set => gravityModifier.CurveMultiplier = value; }

    public MinMaxCurve StartDelay { get => startDelay; set => startDelay = value; }

    public float StartDelayMultiplier { get => startDelay.CurveMultiplier; set => startDelay.CurveMultiplier = value; }

    /// <summary>
    /// Negative results become 0, and a particle dies on the step where its age reaches this value.
    /// </summary>
    public MinMaxCurve StartLifetime { get => startLifetime; set => startLifetime = value; }

    public float StartLifetimeMultiplier { get => startLifetime.CurveMultiplier; set => startLifetime.CurveMultiplier = value; }

    public MinMaxCurve StartSpeed { get => startSpeed; set => startSpeed = value; }

    public float StartSpeedMultiplier { get => startSpeed.CurveMultiplier; set => startSpeed.CurveMultiplier = value; }

    public MinMaxCurve StartSizeX { get => startSizeX; set => startSizeX = value; }

    public float StartSizeXMultiplier { get => startSizeX.CurveMultiplier; set => startSizeX.CurveMultiplier = value; }

    /// <summary>The same setting as <see cref="StartSizeX"/>.</summary>
    public MinMaxCurve StartSize { get => StartSizeX; set => StartSizeX = value; }

    public float StartSizeMultiplier { get => StartSizeXMultiplier; set => StartSizeXMultiplier = value; }

    public MinMaxCurve StartSizeY { get => startSizeY; set => startSizeY = value; }

    public float StartSizeYMultiplier { get => startSizeY.CurveMultiplier; set => startSizeY.CurveMultiplier = value; }

    public MinMaxCurve StartSizeZ { get => startSizeZ; set => startSizeZ = value; }

    public float StartSizeZMultiplier { get => startSizeZ.CurveMultiplier; set => startSizeZ.CurveMultiplier = value; }
}
