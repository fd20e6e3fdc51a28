using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>Makes its object's rotation constraint follow the main camera (weight 100, the only share) and switches it on.</summary>
[ContentType]
public sealed class RotaionLookAtCamera : Behaviour
{
    public const float CameraWeight = 100;

    protected override void Awake()
    {
        var constraint = GetComponent<RotationConstraint>()
            ?? throw new InvalidOperationException($"{Name}: {nameof(RotaionLookAtCamera)} needs a rotation constraint on its object.");
        if (Camera.Main is not { } camera) return;
        constraint.AddSource(new ConstraintSource(camera.Transform, CameraWeight));
        constraint.Active = true;
    }
}
