using Engine.Content;
using Engine.Scripting;

namespace Engine;

/// <summary>
/// A component with a lifecycle. Override the callbacks you need: the engine finds the overrides once
/// per type and calls only those. <c>Awake</c> runs when the object is first active, <c>OnEnable</c>
/// each time the behaviour becomes enabled on an active object, <c>Start</c> once before its first
/// <c>Update</c>, and <c>OnDisable</c> before <c>OnDestroy</c>. An exception thrown by a callback is
/// logged to the console and the frame goes on.
/// </summary>
[ScriptFacing]
[ContentType]
public abstract partial class Behaviour : Component
{
    private readonly Callback callbacks;
    private bool enabled = true;
    private bool awoken;
    private bool live;
    private bool started;
    private bool startQueued;
    private bool tearingDown;

    protected Behaviour() => callbacks = CallbackTable.For(GetType());

    /// <summary>Whether the behaviour wants its callbacks; it only gets them while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!IsDestroyed)
                RefreshState();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and past its <c>OnEnable</c>.</summary>
    public bool IsActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnTransformChildrenChanged() { }

    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationQuit() => OnApplicationQuit();

    internal void NotifyParentChanged()
    {
        if (live)
            Run(Callback.OnTransformParentChanged);
    }

    internal void NotifyChildrenChanged()
    {
        if (live)
            Run(Callback.OnTransformChildrenChanged);
    }

    internal override void OnActivationChanged()
    {
        if (!GameObject.ActiveInHierarchy)
            StopAllRoutines();
        RefreshState();
    }

    /// <summary>Brings the callbacks in line with the current state: awake, enabled or disabled.</summary>
    internal void RefreshState()
    {
        if (IsDestroyed)
            return;
        if (!awoken && GameObject.ActiveInHierarchy && !tearingDown)
        {
            awoken = true;
            Run(Callback.Awake);
            if (IsDestroyed)
                return;
        }
        bool shouldLive = enabled && awoken && !tearingDown && GameObject.ActiveInHierarchy;
        if (shouldLive == live)
            return;
        live = shouldLive;
        HierarchyChanges.Bump();
        if (shouldLive)
        {
            BehaviourLists.AddBroadcasts(this, callbacks);
            if (started)
                BehaviourLists.AddFrameCallbacks(this, callbacks);
            else if (!startQueued)
            {
                startQueued = true;
                BehaviourLists.QueueStart(this);
            }
            Run(Callback.OnEnable);
        }
        else
        {
            BehaviourLists.RemoveAll(this, callbacks);
            Run(Callback.OnDisable);
        }
    }

    internal void RunStart()
    {
        startQueued = false;
        if (started || !live)
            return;
        started = true;
        Run(Callback.Start);
        if (live)
            BehaviourLists.AddFrameCallbacks(this, callbacks);
    }

    internal override void Teardown()
    {
        if (tearingDown)
            return;
        tearingDown = true;
        RefreshState();
        StopAllRoutines();
        CancelInvoke();
        if (awoken)
            Run(Callback.OnDestroy);
        base.Teardown();
    }

    private void Run(Callback callback)
    {
        if ((callbacks & callback) == 0)
            return;
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.OnTransformParentChanged: OnTransformParentChanged(); break;
                case Callback.OnTransformChildrenChanged: OnTransformChildrenChanged(); break;
            }
        }
        catch (Exception exception)
        {
            EngineConsole.LogException(exception, this);
        }
    }
}
