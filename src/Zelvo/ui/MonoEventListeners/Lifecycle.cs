/*
 * Turns the component's own engine callbacks into events, so code outside the component can follow
 * an object's life and its update steps. Each override raises one event with the carrying object,
 * and nothing is stored or replayed.
 */
using Engine;
using Engine.Scripting;
using Engine.Content;

namespace Zelvo.MonoEventListeners;

/// <summary>Raises its own lifecycle callbacks as events.</summary>
[ScriptFacing]
[ContentType]
public sealed class Lifecycle : Behaviour
{
    public event EventHandler? FixedUpdateEvent;
    public event EventHandler? LateUpdateEvent;
    public event EventHandler? OnDestroyEvent;
    public event EventHandler? OnDisableEvent;
    public event EventHandler? OnEnableEvent;
    public event EventHandler? StartEvent;
    public event EventHandler? UpdateEvent;

    /// <summary>
    /// A handler added after a callback has already run misses that call, so subscribe as soon as
    /// this returns.
    /// </summary>
    public static Lifecycle Get(GameObject obj) => obj.GetOrAddComponent<Lifecycle>();

    protected override void FixedUpdate() => FixedUpdateEvent?.Invoke(GameObject);

    protected override void LateUpdate() => LateUpdateEvent?.Invoke(GameObject);

    protected override void OnDestroy() => OnDestroyEvent?.Invoke(GameObject);

    protected override void OnDisable() => OnDisableEvent?.Invoke(GameObject);

    protected override void OnEnable() => OnEnableEvent?.Invoke(GameObject);

    protected override void Start() => StartEvent?.Invoke(GameObject);

    /// <summary>
    /// Subscribers run inside the engine's update call, so slow handlers delay it.
    /// </summary>
    protected override void Update() => UpdateEvent?.Invoke(GameObject);
}
