namespace Engine.Content;

/// <summary>Content read from a folder on disk, as during development.</summary>
public sealed class FolderContentSource(string root) : IContentSource
{
    private readonly string _root = Path.GetFullPath(root);

    public bool Exists(string path) => File.Exists(ContentPath.Under(_root, path));

    public Stream? Open(string path)
    {
        string file = ContentPath.Under(_root, path);
        return File.Exists(file) ? File.OpenRead(file) : null;
    }
}
