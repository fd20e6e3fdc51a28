namespace Engine.Content;

/// <summary>Checks relative content paths before they are joined to a root.</summary>
public static class ContentPath
{
    /// <summary>
    /// Throws unless the path is relative, "/"-separated, free of backslashes, drive letters, empty,
    /// "." and ".." segments.
    /// </summary>
    public static void Check(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            throw Refuse(path);
        foreach (string segment in path.Split('/'))
        {
            if (segment is "" or "." or "..")
                throw Refuse(path);
        }
    }

    /// <summary>
    /// Joins a checked relative path to a root folder, making sure the result stays under the root, symbolic links
    /// along either followed.
    /// </summary>
    public static string Under(string root, string path)
    {
        Check(path);
        string full = Path.GetFullPath(Path.Join(root, path));
        if (!FolderBounds.IsBelowFollowingLinks(root, full))
            throw Refuse(path);
        return full;
    }

    private static ArgumentException Refuse(string path) =>
        new($"\"{path}\" is not a relative content path.", nameof(path));
}
