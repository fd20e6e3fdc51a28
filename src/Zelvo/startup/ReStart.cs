using System.Collections;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Restarts the framework when it starts: forgets the loader tracer, unloads the running start-up, destroys every active scene object but its
/// own, resets the state of the ended generation and loads the start-up scene again, whose new start-up component boots new modules. Scripts restart the
/// game by adding it to an object.
/// </summary>
[ScriptFacing]
public sealed class ReStart : Behaviour
{
    public const string StartupSceneName = "Splash";

    protected override void Start() => StartRoutine(Restarting());

    private IEnumerator Restarting()
    {
        var endOfFrame = YielderFactory.WaitForEndOfFrame();
        yield return endOfFrame;
        AssetLoaderEditorTracer.Unload();
        var bootstrap = FindObjectOfType<Bootstrap>();
        bootstrap?.UnLoad();
        yield return endOfFrame;
        foreach (var transform in FindObjectsOfType<Transform>())
            if (transform.GameObject != GameObject)
                Destroy(transform.GameObject);
        if (IsAlive(bootstrap))
            Destroy(bootstrap);
        yield return endOfFrame;
        EngineWorld.Restart();
        SceneManager.LoadScene(StartupSceneName, LoadSceneMode.Single);
        Destroy(this);
    }
}
