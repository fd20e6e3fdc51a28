namespace Engine.Content;

/// <summary>
/// Scenes read from scene descriptions in the content: the scene "Name" is the resource
/// "<c>folder</c>/Name.scene.json". Add it to the <see cref="SceneRegistry"/> to load such scenes by name.
/// </summary>
public sealed class SceneDescriptionSource(string folder = SceneDescriptionSource.DefaultFolder) : ISceneSource
{
    public const string DefaultFolder = "scenes";
    public const string Extension = ".scene.json";

    public Action<Scene>? FindBuilder(string sceneName)
    {
        string path = folder + "/" + sceneName + Extension;
        byte[]? json = Resources.LoadBytes(path);
        return json is null ? null : scene => ContentDescriptions.ReadSceneInto(path, json, scene);
    }
}
