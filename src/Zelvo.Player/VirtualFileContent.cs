using Engine.Content;

namespace Zelvo.Player;

/// <summary>
/// The content that resources and scene descriptions are read from: the files of the mounted virtual file system,
/// each at its path below the content folder.
/// </summary>
internal sealed class VirtualFileContent : IContentSource
{
    public bool Exists(string path) => FileSystem.Default.Exists(path);

    public Stream? Open(string path) => FileSystem.Default.Open(path);
}
