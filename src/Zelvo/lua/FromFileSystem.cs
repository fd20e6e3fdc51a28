namespace Zelvo;

/// <summary>Loads scripts from the virtual file system; chunks are named "fs://" and the virtual path.</summary>
public class FromFileSystem(FileSystem fileSystem)
{
    private readonly FileSystem mFileSystem = fileSystem;

    /// <summary>The bytes of the module's script, leaving its chunk name in <paramref name="filePath"/>; null when there is none.</summary>
    public byte[]? Read(ref string filePath)
    {
        filePath = ModuleName.ToPath(filePath);
        return readInternal(filePath + ModuleName.FileSuffix, ref filePath) ?? readInternal(filePath + ModuleName.PackageSuffix, ref filePath);
    }

    public bool Exists(string filePath)
    {
        var name = ModuleName.ToPath(filePath);
        return mFileSystem.Exists(name + ModuleName.FileSuffix) || mFileSystem.Exists(name + ModuleName.PackageSuffix);
    }

    internal byte[]? readInternal(string resPath, ref string filePath)
    {
        var buffer = ReadFile(resPath);
        if (buffer is not null) filePath = "fs://" + resPath;
        return buffer;
    }

    /// <summary>The whole content of the file at the virtual path <paramref name="path"/>; null when there is none.</summary>
    public byte[]? ReadFile(string path)
    {
        using var stream = mFileSystem.Open(path);
        if (stream is null) return null;
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
