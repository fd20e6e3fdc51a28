namespace Zelvo;

/// <summary>Downloads one file of the store layout into the persistent store; one per relative path and file system.</summary>
public sealed class Worker
{
    private readonly FileSystem mFileSystem;
    private readonly string mFullPath;
    private readonly string mRelativePath;

    internal Worker(FileSystem fs, string relativePath)
    {
        mFileSystem = fs;
        mRelativePath = relativePath;
        mFullPath = fs.Setting.Root + "/" + fs.Setting.Prefix + "/" + relativePath;
    }

    internal FileSystem FileSystem => mFileSystem;

    internal string RelativePath => mRelativePath;

    internal string FullPath => mFullPath;
}
