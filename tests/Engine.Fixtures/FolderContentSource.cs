using Engine.Content;

namespace Engine.Fixtures;

/// <summary>Content read from a folder on disk, as during development.</summary>
public sealed class FolderContentSource(string root) : IContentSource
{
    private readonly string fullRoot = Path.GetFullPath(root);

    public bool Exists(string path) => File.Exists(ContentPath.Under(fullRoot, path));

    public Stream? Open(string path)
    {
        string file = ContentPath.Under(fullRoot, path);
        return File.Exists(file) ? File.OpenRead(file) : null;
    }
}
