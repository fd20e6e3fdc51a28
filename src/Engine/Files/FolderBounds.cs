namespace Engine;

/// <summary>Whether a path, once resolved, lies inside a folder.</summary>
public static class FolderBounds
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Whether <paramref name="path"/> resolves strictly below <paramref name="root"/>.</summary>
    public static bool IsBelow(string root, string path)
    {
        string folder = AsFolder(root), full = AsFolder(path);
        return full.Length > folder.Length && full.StartsWith(folder, PathComparison);
    }

    /// <summary>Whether <paramref name="path"/> resolves to <paramref name="root"/> itself or below it.</summary>
    public static bool IsSameOrBelow(string root, string path) =>
        AsFolder(path).StartsWith(AsFolder(root), PathComparison);

    private static string AsFolder(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
    }
}
