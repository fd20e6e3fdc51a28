namespace Engine.UI;

/// <summary>
/// The faces text draws with, in order: each character comes from the first face that has it. The default set
/// is found on the system once; without any font the built-in one is used, with a warning.
/// </summary>
public sealed class FontSet
{
    [ProcessWide("the fonts installed on the machine, found once")]
    private static FontSet? defaultSet;

    public FontSet(IReadOnlyList<IFontFace> faces)
    {
        Faces = faces.Count > 0 ? faces.ToArray() : [BuiltInFontFace.Instance];
    }

    public IReadOnlyList<IFontFace> Faces { get; }
    public IFontFace Primary => Faces[0];

    public static FontSet Default => defaultSet ??= Discover(FontLocator.Match);

    public IFontFace FaceFor(int codepoint)
    {
        foreach (var face in Faces)
            if (face.HasGlyph(codepoint)) return face;
        return Primary;
    }

    /// <summary>The system's faces as fontconfig answers them, warning when Chinese or all text would lack a font.</summary>
    internal static FontSet Discover(Func<string, FontMatch?> match)
    {
        var faces = FontLocator.FindSystemFaces(match);
        if (faces.Count == 0) EngineConsole.LogWarning("No system font found through fontconfig; text uses the built-in font, which has no Chinese glyphs.");
        else if (!faces.Any(f => f.HasGlyph('中'))) EngineConsole.LogWarning("No font with Chinese glyphs found; Chinese text will not show.");
        return new FontSet(faces);
    }
}
