namespace Engine;

public enum ParticleSimulationSpace { Local = 0, World = 1, Custom = 2 }

public enum ParticleScalingMode { Hierarchy = 0, Local = 1, Shape = 2 }

public enum ParticleEmitterVelocityMode { Transform = 0, Rigidbody = 1, Custom = 2 }

public enum ParticleStopAction { None = 0, Disable = 1, Destroy = 2, Callback = 3 }

public enum ParticleCullingMode { Automatic = 0, PauseAndCatchup = 1, Pause = 2, AlwaysSimulate = 3 }

public enum ParticleRingBufferMode { Disabled = 0, PauseUntilReplaced = 1, LoopUntilReplaced = 2 }

/// <summary>How a <see cref="MinMaxCurve"/> gives its value.</summary>
public enum CurveMode { Constant = 0, Curve = 1, TwoCurves = 2, TwoConstants = 3 }

/// <summary>How a <see cref="MinMaxGradient"/> gives its colour.</summary>
public enum GradientMode { Color = 0, TwoColors = 1 }

/// <summary>What a key curve does before its first and after its last key.</summary>
public enum CurveWrapMode { Default = 0, Clamp = 1, Loop = 2, PingPong = 4, ClampForever = 8 }

public enum WeightedMode { None = 0, In = 1, Out = 2, Both = 3 }
