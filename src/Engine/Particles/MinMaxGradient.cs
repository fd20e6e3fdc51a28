using Engine.Rendering;

namespace Engine;

/// <summary>
/// A particle colour: one colour, or a random choice between two. A single colour is held as both bounds,
/// so the colour is the maximum colour and a copy through the two bounds looks the same.
/// </summary>
public readonly struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        Mode = GradientMode.Color;
        ColorMin = color;
        ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = GradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public GradientMode Mode { get; }

    public Color Color => ColorMax;

    public Color ColorMin { get; }

    public Color ColorMax { get; }

    public Color Evaluate(float blend) => Mode == GradientMode.Color ? ColorMax : Color.Lerp(ColorMin, ColorMax, blend);
}
