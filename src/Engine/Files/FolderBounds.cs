namespace Engine;

/// <summary>Whether a path, once resolved, lies inside a folder.</summary>
public static class FolderBounds
{
    private const int MaxLinkDepth = 40;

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

    /// <summary>
    /// Whether <paramref name="path"/> lies strictly below <paramref name="root"/> once both have their symbolic links
    /// followed; a path whose links never end lies nowhere.
    /// </summary>
    public static bool IsBelowFollowingLinks(string root, string path) => Resolved(root, path, IsBelow);

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or lies below it once both have their symbolic links followed.</summary>
    public static bool IsSameOrBelowFollowingLinks(string root, string path) => Resolved(root, path, IsSameOrBelow);

    /// <summary>
    /// The full path with every symbolic link along it replaced by what it finally points at; the part that does not
    /// exist yet is kept as it is. A chain of links that never ends is an I/O error.
    /// </summary>
    public static string ResolveLinks(string path) => ResolveLinks(path, 0);

    private static string ResolveLinks(string path, int depth)
    {
        if (depth > MaxLinkDepth)
            throw new IOException($"The path {path} goes through more than {MaxLinkDepth} symbolic links.");
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var resolved = root;
        foreach (var segment in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Join(resolved, segment);
            var entry = new FileInfo(next);
            // The target's own folders may be links too: resolve it again, as far as the operating system would.
            if (entry.LinkTarget is not null && entry.ResolveLinkTarget(returnFinalTarget: true) is { } target)
                next = target.FullName == next ? next : ResolveLinks(target.FullName, depth + 1);
            resolved = next;
        }
        return resolved;
    }

    private static bool Resolved(string root, string path, Func<string, string, bool> test)
    {
        try
        {
            return test(ResolveLinks(root), ResolveLinks(path));
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string AsFolder(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
    }
}
