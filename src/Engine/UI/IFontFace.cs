namespace Engine.UI;

/// <summary>Glyph coverage and metrics of one font, in pixels at a given font size.</summary>
public interface IFontFace
{
    /// <summary>The font file, or null for the built-in font.</summary>
    string? FilePath { get; }

    /// <summary>Which face of a font collection the file holds this font at.</summary>
    int FaceIndex { get; }

    bool HasGlyph(int codepoint);

    /// <summary>How far the pen moves after the glyph.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float size);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(float size);
}
