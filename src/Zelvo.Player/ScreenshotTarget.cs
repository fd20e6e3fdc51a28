using Engine;

namespace Zelvo.Player;

/// <summary>Checks before the run that the screenshot can be written where it is asked for.</summary>
internal static class ScreenshotTarget
{
    public const int UnusableExitCode = 8;

    /// <summary>True when <paramref name="path"/> names an existing folder.</summary>
    public static bool NamesFolder(string path) => Directory.Exists(Path.GetFullPath(path));

    /// <summary>Why the screenshot cannot be written at <paramref name="path"/>, or null when it can.</summary>
    public static string? Problem(string path)
    {
        var full = Path.GetFullPath(path);
        if (NamesFolder(full))
            return $"The screenshot \"{path}\" names a folder; give a file name ending in .png.";
        var folder = Path.GetDirectoryName(full) ?? full;
        if (!Directory.Exists(folder))
            return $"The screenshot \"{path}\" cannot be saved: its folder \"{folder}\" does not exist.";
        var problem = File.Exists(full) ? ExistingFileProblem(full) : FolderWriteProbe.Problem(folder);
        return problem is null ? null : $"The screenshot \"{path}\" cannot be written in \"{folder}\": {problem}";
    }

    private static string? ExistingFileProblem(string file)
    {
        try
        {
            File.Open(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
