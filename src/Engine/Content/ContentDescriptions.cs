
namespace Engine.Content;

/// <summary>Reads and writes scene and template descriptions (see docs/content-format.md).</summary>
public static class ContentDescriptions
{
    /// <summary>The template's root object, outside every scene; <paramref name="file"/> names the source in errors.</summary>
    public static GameObject ReadTemplate(string file, ReadOnlyMemory<byte> json) =>
        DescriptionReader.Read(file, json, DescriptionKind.Template)[0];

    /// <summary>
    /// Builds the described objects into <paramref name="scene"/> (loaded, or being loaded) once all are
    /// read; in a loaded scene they wake up at once, in a scene being loaded when its load completes.
    /// </summary>
    public static IReadOnlyList<GameObject> ReadSceneInto(string file, ReadOnlyMemory<byte> json, Scene scene)
    {
        if (!scene.IsValid)
            throw new ArgumentException("The scene is not valid.", nameof(scene));
        IReadOnlyList<GameObject> roots = DescriptionReader.Read(file, json, DescriptionKind.Scene);
        foreach (GameObject root in roots)
            root.PlaceInScene(scene);
        return roots;
    }

    public static string WriteTemplate(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return DescriptionWriter.Write(DescriptionKind.Template, [root]);
    }

    public static string WriteScene(Scene scene) =>
        DescriptionWriter.Write(DescriptionKind.Scene, scene.GetRootGameObjects());
}
