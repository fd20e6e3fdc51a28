namespace Engine.Content;

/// <summary>Content read from a folder on disk, as during development.</summary>
public sealed class FolderContentSource(string root) : IContentSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public bool Exists(string path) => File.Exists(ContentPath.Under(Root, path));

    public Stream? Open(string path)
    {
        string file = ContentPath.Under(Root, path);
        return File.Exists(file) ? File.OpenRead(file) : null;
    }
}
