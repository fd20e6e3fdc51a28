namespace Engine.Content;

/// <summary>Content with no files: what the player has before a source is chosen.</summary>
public sealed class EmptyContentSource : IContentSource
{
    public bool Exists(string path) => false;

    public Stream? Open(string path) => null;
}
