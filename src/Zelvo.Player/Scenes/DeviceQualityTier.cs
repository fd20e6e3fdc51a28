using Engine;
using Engine.Content;

namespace Zelvo.Player;

/// <summary>
/// Applies the device's graphics tier when it starts. Starts run in the order components were added, so a scene
/// lists it after the quality settings (whose start puts the pipeline into its known state) and before the quality
/// panel (whose start reads the render scale).
/// </summary>
[ContentType]
public sealed class DeviceQualityTier : Behaviour
{
    protected override void Start() => GameQualitySettings.SetDefaultLevel();
}
