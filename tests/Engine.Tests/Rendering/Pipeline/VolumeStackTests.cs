/*
 * Checks how settings from several volumes are blended into one component. VolumeStack.Get looks
 * through the volumes in the current world, so the tests begin with a new host and then add
 * volumes through a helper. A value counts only if it was overridden, its component is active and
 * its volume is enabled; among those the highest priority wins, separately for each parameter.
 */
using Engine.Host;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Pipeline;

public class VolumeStackTests
{
    /// <summary>
    /// The defaults 1 and 3 differ from the values the tests override with, so a result shows where
    /// it came from.
    /// </summary>
    private sealed class Glow : VolumeComponent
    {
        public VolumeParameter<float> Strength = new(1f);
        public VolumeParameter<int> Steps = new(3);
    }

    /// <summary>
    /// Null leaves a parameter without an override, which is not the same as overriding it with its
    /// default value.
    /// </summary>
    private static Volume VolumeWith(float priority, float? strength = null, int? steps = null, bool active = true)
    {
        var volume = new GameObject("volume " + priority).AddComponent<Volume>();
        volume.Priority = priority;
        volume.Profile = new VolumeProfile();
        var glow = volume.Profile.Add<Glow>();
        glow.Active = active;
        if (strength is { } s) glow.Strength.Override(s);
        if (steps is { } n) glow.Steps.Override(n);
        return volume;
    }

    [Fact]
    public void WithoutAVolumeCarryingTheSettingThereIsNone()
    {
        _ = new HeadlessHost();
        // This volume has no profile set; the lookup must pass over it and give null, not fail.
        new GameObject("empty").AddComponent<Volume>();

        Assert.Null(VolumeStack.Get<Glow>());
    }

    [Fact]
    public void OverriddenValuesOfHigherPrioritiesWinAndTheRestKeepTheirDefaults()
    {
        _ = new HeadlessHost();
        // Strength 9 comes from priority 5. That volume sets no steps, so 7 comes from priority 1.
        // Priorities 9 and 8 would win with 100 and 50, but one has an inactive component and the
        // other is disabled. The stronger volume is created before the weaker, so creation order
        // cannot explain the result.
        VolumeWith(5, strength: 9);
        VolumeWith(1, strength: 2, steps: 7);
        VolumeWith(9, strength: 100, active: false);
        VolumeWith(8, strength: 50).Enabled = false;

        var glow = VolumeStack.Get<Glow>()!;

        Assert.Equal((9f, 7), (glow.Strength.Value, glow.Steps.Value));
    }

    [Fact]
    public void AVolumeWithoutOverridesGivesTheDefaults()
    {
        _ = new HeadlessHost();
        VolumeWith(0);

        var glow = VolumeStack.Get<Glow>()!;

        Assert.Equal((1f, 3), (glow.Strength.Value, glow.Steps.Value));
        // Glow overrides neither method, so both answers come from the VolumeComponent base.
        Assert.True(glow.IsActive());
        Assert.False(glow.IsTileCompatible());
    }
}
