using Engine.Content;
using Engine.Rendering;

/// <summary>The test blur's volume settings; the blur runs while <see cref="downSample"/> is above 0.</summary>
[ContentType]
public sealed class TestBlur : VolumeComponent
{
    public VolumeParameter<float> BiurRadius = new(0f);
    public VolumeParameter<int> Iteration = new(5);
    public VolumeParameter<float> downSample = new(0f);

    public override bool IsActive() => Active && downSample.Value > 0f;

    public override bool IsTileCompatible() => false;
}
