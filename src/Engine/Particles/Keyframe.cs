namespace Engine;

/// <summary>One key of a <see cref="KeyCurve"/>: where it is, its value and how the curve leaves and enters it.</summary>
public readonly record struct Keyframe(
    float Time, float Value, float InTangent = 0, float OutTangent = 0, float InWeight = 0, float OutWeight = 0,
    WeightedMode WeightedMode = WeightedMode.None);
