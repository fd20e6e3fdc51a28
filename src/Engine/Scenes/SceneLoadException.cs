namespace Engine;

/// <summary>A scene whose content cannot be read: damaged, missing or unreadable. Names the scene, its file and the reason.</summary>
public sealed class SceneLoadException(string sceneName, string file, string reason, Exception? inner = null)
    : Exception($"The scene \"{sceneName}\" cannot be loaded from {file}: {reason}", inner)
{
    public string SceneName { get; } = sceneName;

    public string File { get; } = file;

    public string Reason { get; } = reason;
}
