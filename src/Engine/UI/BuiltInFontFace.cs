namespace Engine.UI;

/// <summary>The window back end's own small font: covers printable ASCII with fixed-width metrics.</summary>
public sealed class BuiltInFontFace : IFontFace
{
    public static readonly BuiltInFontFace Instance = new();

    private BuiltInFontFace()
    {
    }

    public string? FilePath => null;
    public int FaceIndex => 0;
    public bool HasGlyph(int codepoint) => codepoint is >= 32 and < 127;
    public float Advance(int codepoint, float size) => size * 0.6f;
    public float Ascent(float size) => size * 0.8f;
    public float LineHeight(float size) => size * 1.2f;
}
