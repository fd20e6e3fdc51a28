namespace Engine.Content;

/// <summary>
/// Scenes read from scene descriptions in the content: the scene "Name" is the resource
/// "<c>folder</c>/Name.scene.json". Add it to the <see cref="SceneRegistry"/> to load such scenes by name.
/// A description that is listed but cannot be read still names a scene: loading it fails with a <see cref="SceneLoadException"/>.
/// </summary>
public sealed class SceneDescriptionSource(string folder = SceneDescriptionSource.DefaultFolder) : ISceneSource
{
    public const string DefaultFolder = "scenes";
    public const string Extension = ".scene.json";

    public Action<Scene>? FindBuilder(string sceneName)
    {
        string path = folder + "/" + sceneName + Extension;
        byte[]? json;
        try
        {
            json = Resources.LoadBytes(path);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            return _ => throw new SceneLoadException(sceneName, path, e.Message, e);
        }
        if (json is null)
            return Resources.IsListed(path) ? _ => throw new SceneLoadException(sceneName, path, "the file is listed but its data is missing") : null;
        return scene =>
        {
            try
            {
                ContentDescriptions.ReadSceneInto(path, json, scene);
            }
            catch (Exception e) when (IsUnreadable(e) || e is ContentFormatException)
            {
                throw new SceneLoadException(sceneName, path, e.Message, e);
            }
        };
    }

    private static bool IsUnreadable(Exception e) => e is IOException or InvalidDataException or UnauthorizedAccessException;
}
