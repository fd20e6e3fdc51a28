/*
 * Relays application-wide callbacks to subscribers, passing along the object that carries this
 * component so that one handler can tell several sources apart.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises the application's focus, pause and quit callbacks on its object as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class App : Behaviour
{
    public event BooleanEventHandler? OnApplicationFocusEvent;
    public event BooleanEventHandler? OnApplicationPauseEvent;
    public event EventHandler? OnApplicationQuitEvent;

    /// <summary>
    /// Reuses a component already present, so callers asking for the same object share its events.
    /// </summary>
    public static App Get(GameObject obj) => obj.GetOrAddComponent<App>();

    protected override void OnApplicationFocus(bool focused) => OnApplicationFocusEvent?.Invoke(GameObject, focused);

    protected override void OnApplicationPause(bool paused) => OnApplicationPauseEvent?.Invoke(GameObject, paused);

    /// <summary>
    /// Quitting carries no flag, hence the plainer delegate.
    /// </summary>
    protected override void OnApplicationQuit() => OnApplicationQuitEvent?.Invoke(GameObject);
}
