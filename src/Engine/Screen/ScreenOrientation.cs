using Engine.Scripting;

namespace Engine;

[ScriptFacing]
public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
    PortraitUpsideDown,

    /// <summary>The landscape a device turned left shows; what a wide window reports.</summary>
    Landscape = LandscapeLeft,
}
