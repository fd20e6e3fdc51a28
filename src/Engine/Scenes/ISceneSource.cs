namespace Engine;

/// <summary>Supplies scenes that are not built in code, such as scenes read from scene descriptions.</summary>
public interface ISceneSource
{
    /// <summary>The builder of the named scene, or null when this source has no such scene.</summary>
    Action<Scene>? FindBuilder(string sceneName);
}
