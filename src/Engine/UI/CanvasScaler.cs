using System.Numerics;
using Engine.Content;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>How a canvas scaler picks its scale factor.</summary>
[ScriptFacing]
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// How a canvas that scales with the screen meets the reference resolution: by a blend of its width and its height,
/// or expanded so the whole reference fits on the screen (the smaller of the two ratios).
/// </summary>
[ScriptFacing]
public enum ScreenMatchMode { MatchWidthOrHeight, Expand }

/// <summary>
/// Sets its canvas's scale factor: constant, or from the screen against a reference resolution, blending (in log
/// space) between matching the width (0) and matching the height (1), or expanding the canvas so the reference fits.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class CanvasScaler : Behaviour
{
    [field: ContentField]
    public ScaleMode Mode { get; set; } = ScaleMode.ConstantPixelSize;
    [field: ContentField]
    public float ScaleFactor { get; set; } = 1f;
    [field: ContentField]
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    [field: ContentField]
    public ScreenMatchMode ScreenMatch { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    [field: ContentField]
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize || screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return Math.Max(ScaleFactor, 1e-4f);
        var width = MathF.Log2(screenWidth / ReferenceResolution.X);
        var height = MathF.Log2(screenHeight / ReferenceResolution.Y);
        if (ScreenMatch == ScreenMatchMode.Expand)
            return MathF.Pow(2, MathF.Min(width, height));
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, width + (height - width) * match);
    }
}
