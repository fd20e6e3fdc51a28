/*
 * Wraps lifecycle messages as small structs, so that a behaviour list can run any of them through
 * IBehaviourCall.
 */
namespace Engine;

internal readonly struct FixedUpdateCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallFixedUpdate();
}

internal readonly struct UpdateCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallUpdate();
}

internal readonly struct LateUpdateCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallLateUpdate();
}

internal readonly struct GuiCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallOnGUI();
}

/// <summary>
/// WindowHost runs this only when focus changes; a hidden window counts as focused.
/// </summary>
internal readonly struct FocusCall(bool focused) : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallApplicationFocus(focused);
}

/// <summary>
/// Carries true on minimising and false on restoring.
/// </summary>
internal readonly struct PauseCall(bool paused) : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallApplicationPause(paused);
}

/// <summary>
/// Run once per host, before the quitting event and while the window is still open.
/// </summary>
internal readonly struct QuitCall : IBehaviourCall
{
    public void Call(Behaviour behaviour) => behaviour.CallApplicationQuit();
}
