using System.Diagnostics;

namespace Engine.UI;

/// <summary>Finds the system's text fonts through fontconfig: a Latin font first, then one that covers Chinese.</summary>
public static class FontLocator
{
    [ProcessWide("a constant table, never written")]
    public static readonly string[] LatinFamilies = ["DejaVu Sans"];
    [ProcessWide("a constant table, never written")]
    public static readonly string[] CjkFamilies = ["Noto Sans CJK SC", "Droid Sans Fallback"];

    /// <summary>The faces found, Latin first; empty when fontconfig or the fonts are missing.</summary>
    public static IReadOnlyList<IFontFace> FindSystemFaces(Func<string, FontMatch?>? match = null)
    {
        match ??= Match;
        var faces = new List<IFontFace>();
        foreach (var families in new[] { LatinFamilies, CjkFamilies })
        {
            foreach (var family in families)
            {
                var found = match(family);
                if (found is null || !found.Family.Contains(family, StringComparison.OrdinalIgnoreCase)) continue;
                try
                {
                    faces.Add(TrueTypeFace.Load(found.File, found.Index));
                    break;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    EngineConsole.LogWarning($"Font '{found.File}' could not be read: {e.Message}");
                }
            }
        }
        return faces;
    }

    /// <summary>Asks fc-match for the best font of a family; null when fontconfig is not installed.</summary>
    public static FontMatch? Match(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}\n%{index}\n%{family}\n");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? FontMatch.Parse(output) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

/// <summary>One answer of fontconfig: the file, the face index in it and the family names.</summary>
public sealed record FontMatch(string File, int Index, string Family)
{
    public static FontMatch? Parse(string output)
    {
        var lines = output.Split('\n');
        if (lines.Length < 3 || lines[0].Length == 0 || !int.TryParse(lines[1], out var index)) return null;
        return new FontMatch(lines[0], index, lines[2]);
    }
}
