namespace Engine.Content;

/// <summary>
/// The player's content, addressed by relative "/"-separated paths: a folder during development,
/// the packed archive when shipped.
/// </summary>
public interface IContentSource
{
    bool Exists(string path);

    /// <summary>Opens the file at the path for reading, or gives null when there is none.</summary>
    Stream? Open(string path);
}
