using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// The main settings of a particle system. Settings that are one share their storage: the start rotation is
/// the rotation about Z, the start size is the size along X, and each "multiplier" is its curve's multiplier.
/// Curves are copied when set, so two systems never share one.
/// </summary>
public sealed class ParticleMainModule
{
    private MinMaxCurve mStartRotationX = new();
    private MinMaxCurve mStartRotationY = new();
    private MinMaxCurve mStartRotationZ = new();
    private MinMaxCurve mGravityModifier = new();
    private MinMaxCurve mStartDelay = new();
    private MinMaxCurve mStartLifetime = new(5);
    private MinMaxCurve mStartSpeed = new(5);
    private MinMaxCurve mStartSizeX = new(1);
    private MinMaxCurve mStartSizeY = new(1);
    private MinMaxCurve mStartSizeZ = new(1);

    public float Duration { get; set; } = 5;

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    public bool Prewarm { get; set; }

    public float FlipRotation { get; set; }

    public MinMaxGradient StartColor { get; set; } = new(Color.White);

    public ParticleSimulationSpace SimulationSpace { get; set; }

    public bool UseUnscaledTime { get; set; }

    public ParticleScalingMode ScalingMode { get; set; } = ParticleScalingMode.Local;

    public int MaxParticles { get; set; } = 1000;

    public ParticleEmitterVelocityMode EmitterVelocityMode { get; set; }

    public ParticleStopAction StopAction { get; set; }

    public ParticleCullingMode CullingMode { get; set; }

    public ParticleRingBufferMode RingBufferMode { get; set; }

    public Vector2 RingBufferLoopRange { get; set; } = new(0, 1);

    public float SimulationSpeed { get; set; } = 1;

    public bool StartSize3D { get; set; }

    public bool StartRotation3D { get; set; }

    public MinMaxCurve StartRotationX { get => mStartRotationX; set => mStartRotationX = value.Clone(); }

    public float StartRotationXMultiplier { get => mStartRotationX.CurveMultiplier; set => mStartRotationX.CurveMultiplier = value; }

    public MinMaxCurve StartRotationY { get => mStartRotationY; set => mStartRotationY = value.Clone(); }

    public float StartRotationYMultiplier { get => mStartRotationY.CurveMultiplier; set => mStartRotationY.CurveMultiplier = value; }

    public MinMaxCurve StartRotationZ { get => mStartRotationZ; set => mStartRotationZ = value.Clone(); }

    public float StartRotationZMultiplier { get => mStartRotationZ.CurveMultiplier; set => mStartRotationZ.CurveMultiplier = value; }

    /// <summary>The same setting as <see cref="StartRotationZ"/>.</summary>
    public MinMaxCurve StartRotation { get => StartRotationZ; set => StartRotationZ = value; }

    public float StartRotationMultiplier { get => StartRotationZMultiplier; set => StartRotationZMultiplier = value; }

    public MinMaxCurve GravityModifier { get => mGravityModifier; set => mGravityModifier = value.Clone(); }

    public float GravityModifierMultiplier { get => mGravityModifier.CurveMultiplier; set => mGravityModifier.CurveMultiplier = value; }

    public MinMaxCurve StartDelay { get => mStartDelay; set => mStartDelay = value.Clone(); }

    public float StartDelayMultiplier { get => mStartDelay.CurveMultiplier; set => mStartDelay.CurveMultiplier = value; }

    public MinMaxCurve StartLifetime { get => mStartLifetime; set => mStartLifetime = value.Clone(); }

    public float StartLifetimeMultiplier { get => mStartLifetime.CurveMultiplier; set => mStartLifetime.CurveMultiplier = value; }

    public MinMaxCurve StartSpeed { get => mStartSpeed; set => mStartSpeed = value.Clone(); }

    public float StartSpeedMultiplier { get => mStartSpeed.CurveMultiplier; set => mStartSpeed.CurveMultiplier = value; }

    public MinMaxCurve StartSizeX { get => mStartSizeX; set => mStartSizeX = value.Clone(); }

    public float StartSizeXMultiplier { get => mStartSizeX.CurveMultiplier; set => mStartSizeX.CurveMultiplier = value; }

    /// <summary>The same setting as <see cref="StartSizeX"/>.</summary>
    public MinMaxCurve StartSize { get => StartSizeX; set => StartSizeX = value; }

    public float StartSizeMultiplier { get => StartSizeXMultiplier; set => StartSizeXMultiplier = value; }

    public MinMaxCurve StartSizeY { get => mStartSizeY; set => mStartSizeY = value.Clone(); }

    public float StartSizeYMultiplier { get => mStartSizeY.CurveMultiplier; set => mStartSizeY.CurveMultiplier = value; }

    public MinMaxCurve StartSizeZ { get => mStartSizeZ; set => mStartSizeZ = value.Clone(); }

    public float StartSizeZMultiplier { get => mStartSizeZ.CurveMultiplier; set => mStartSizeZ.CurveMultiplier = value; }
}
