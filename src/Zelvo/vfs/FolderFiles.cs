namespace Zelvo;

/// <summary>The files below a folder as "/"-separated relative paths in ordinal order, not following links.</summary>
internal static class FolderFiles
{
    public static string[] List(string folder)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint };
        return Directory.EnumerateFiles(folder, "*", options)
            .Select(path => Path.GetRelativePath(folder, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }
}
