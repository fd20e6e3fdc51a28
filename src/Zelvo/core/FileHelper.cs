using Engine;

namespace Zelvo;

public static class FileHelper
{
    /// <summary>The file's whole content, or null when there is no such file.</summary>
    public static byte[]? ReadAllBytes(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Creates the directory that will hold <paramref name="path"/>, with its parents, when it does not exist.</summary>
    public static void EnsureParentDirectory(string path)
    {
        var parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent)) DirectoryHelper.EnsureDirectory(parent);
    }

    /// <summary>
    /// Copies the files of <paramref name="srcDir"/> into <paramref name="destDir"/>, and with
    /// <paramref name="copySubDirectories"/> its sub-folders too. Hidden sub-folders are skipped unless
    /// <paramref name="containHidden"/>; linked sub-folders are never followed. Without
    /// <paramref name="overwrite"/> an existing destination file fails the copy.
    /// </summary>
    public static void CopyDirectory(string srcDir, string destDir, bool copySubDirectories, bool overwrite = false, bool containHidden = false)
    {
        if (!Directory.Exists(srcDir))
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + srcDir);
        if (FolderBounds.IsSameOrBelow(srcDir, destDir))
            throw new ArgumentException($"Destination directory '{destDir}' lies inside source directory '{srcDir}'.", nameof(destDir));
        CopyTree(new DirectoryInfo(srcDir), destDir, copySubDirectories, overwrite, containHidden);
    }

    private static void CopyTree(DirectoryInfo source, string destDir, bool copySubDirectories, bool overwrite, bool containHidden)
    {
        var subDirectories = source.GetDirectories();
        DirectoryHelper.EnsureDirectory(destDir);
        foreach (var file in source.GetFiles())
            file.CopyTo(Path.Combine(destDir, file.Name), overwrite);
        if (!copySubDirectories) return;
        foreach (var subDirectory in subDirectories)
        {
            if (subDirectory.Attributes.HasFlag(FileAttributes.ReparsePoint)) continue;
            if (!containHidden && subDirectory.Attributes.HasFlag(FileAttributes.Hidden)) continue;
            CopyTree(subDirectory, Path.Combine(destDir, subDirectory.Name), copySubDirectories, overwrite, containHidden);
        }
    }
}
