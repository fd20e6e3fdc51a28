namespace Engine;

/// <summary>
/// Who receives the per-frame and broadcast callbacks. A behaviour is in a frame list while it is
/// enabled, on an active object and started, and only for the callbacks its type overrides; it is in
/// a broadcast list while enabled and active.
/// </summary>
[WorldState]
internal static class BehaviourLists
{
    public static readonly CallbackReceivers FixedUpdate = new();
    public static readonly CallbackReceivers Update = new();
    public static readonly CallbackReceivers LateUpdate = new();
    public static readonly CallbackReceivers OnGUI = new();
    public static readonly CallbackReceivers ApplicationFocus = new();
    public static readonly CallbackReceivers ApplicationPause = new();
    public static readonly CallbackReceivers ApplicationQuit = new();

    private static readonly List<Behaviour> PendingStarts = [];

    public static void AddFrameCallbacks(Behaviour behaviour, Callback callbacks)
    {
        if ((callbacks & Callback.FixedUpdate) != 0) FixedUpdate.Add(behaviour);
        if ((callbacks & Callback.Update) != 0) Update.Add(behaviour);
        if ((callbacks & Callback.LateUpdate) != 0) LateUpdate.Add(behaviour);
        if ((callbacks & Callback.OnGUI) != 0) OnGUI.Add(behaviour);
    }

    public static void AddBroadcasts(Behaviour behaviour, Callback callbacks)
    {
        if ((callbacks & Callback.OnApplicationFocus) != 0) ApplicationFocus.Add(behaviour);
        if ((callbacks & Callback.OnApplicationPause) != 0) ApplicationPause.Add(behaviour);
        if ((callbacks & Callback.OnApplicationQuit) != 0) ApplicationQuit.Add(behaviour);
    }

    public static void RemoveAll(Behaviour behaviour, Callback callbacks)
    {
        if ((callbacks & Callback.FixedUpdate) != 0) FixedUpdate.Remove(behaviour);
        if ((callbacks & Callback.Update) != 0) Update.Remove(behaviour);
        if ((callbacks & Callback.LateUpdate) != 0) LateUpdate.Remove(behaviour);
        if ((callbacks & Callback.OnGUI) != 0) OnGUI.Remove(behaviour);
        if ((callbacks & Callback.OnApplicationFocus) != 0) ApplicationFocus.Remove(behaviour);
        if ((callbacks & Callback.OnApplicationPause) != 0) ApplicationPause.Remove(behaviour);
        if ((callbacks & Callback.OnApplicationQuit) != 0) ApplicationQuit.Remove(behaviour);
    }

    public static void QueueStart(Behaviour behaviour) => PendingStarts.Add(behaviour);

    /// <summary>Runs <c>Start</c> for every behaviour queued so far; ones queued meanwhile wait for the next call.</summary>
    public static void RunPendingStarts()
    {
        if (PendingStarts.Count == 0)
            return;
        Behaviour[] queued = PendingStarts.ToArray();
        PendingStarts.Clear();
        foreach (Behaviour behaviour in queued)
            behaviour.RunStart();
    }

    public static void Reset()
    {
        FixedUpdate.Clear();
        Update.Clear();
        LateUpdate.Clear();
        OnGUI.Clear();
        ApplicationFocus.Clear();
        ApplicationPause.Clear();
        ApplicationQuit.Clear();
        PendingStarts.Clear();
    }
}
