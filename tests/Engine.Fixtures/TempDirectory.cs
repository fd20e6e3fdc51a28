namespace Engine.Fixtures;

/// <summary>A fresh folder under the system temporary folder, "/"-separated, deleted on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = Directory.CreateTempSubdirectory("zelvo-").FullName.Replace('\\', '/');
    }

    public string Path { get; }

    public string Combine(string relative) => Path + "/" + relative;

    public void Dispose()
    {
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
