namespace Engine.UI;

/// <summary>
/// The faces text draws with, in order: each character comes from the first face that has it. The default set
/// is found on the system once; without any font the built-in one is used, with a warning.
/// </summary>
public sealed class FontSet
{
    private static FontSet? defaultSet;

    public FontSet(IReadOnlyList<IFontFace> faces)
    {
        Faces = faces.Count > 0 ? faces.ToArray() : [BuiltInFontFace.Instance];
    }

    public IReadOnlyList<IFontFace> Faces { get; }
    public IFontFace Primary => Faces[0];

    public static FontSet Default => defaultSet ??= Discover();

    public IFontFace FaceFor(int codepoint)
    {
        foreach (var face in Faces)
            if (face.HasGlyph(codepoint)) return face;
        return Primary;
    }

    private static FontSet Discover()
    {
        var faces = FontLocator.FindSystemFaces();
        if (faces.Count == 0) EngineConsole.LogWarning("No system font found through fontconfig; text uses the built-in font, which has no Chinese glyphs.");
        else if (!faces.Any(f => f.HasGlyph('中'))) EngineConsole.LogWarning("No font with Chinese glyphs found; Chinese text will not show.");
        return new FontSet(faces);
    }
}
