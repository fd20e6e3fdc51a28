using Engine.Rendering;

namespace Engine;

/// <summary>
/// The one frame order of the engine. Each <see cref="RunFrame"/> runs, in this order:
/// <list type="number">
/// <item>time: the clock is read and the frame's deltas are latched;</item>
/// <item>input: last frame's presses and releases are forgotten, then the host's input hooks feed this frame's;</item>
/// <item>UI event system hooks, then the mouse-over-collider callbacks;</item>
/// <item>asynchronous scene loads and unloads, then bundle and asset operations;</item>
/// <item><c>Start</c> of behaviours enabled since the last frame;</item>
/// <item>fixed steps: game time is accumulated, and once per whole 0.02 s step <c>FixedUpdate</c> runs,
/// then the contacts of the colliders are found and their callbacks sent, then the routines waiting for a fixed
/// step resume;</item>
/// <item><c>Start</c> of behaviours enabled during the fixed steps, then <c>Update</c>;</item>
/// <item>routines: due delayed calls, then routines waiting for the next frame, for game or real
/// seconds, for a predicate or for an operation;</item>
/// <item><c>LateUpdate</c>;</item>
/// <item>renderer visibility callbacks, then render hooks (per camera: pipeline features and passes, then clean-up);</item>
/// <item>the immediate-mode GUI pass (<c>OnGUI</c>);</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destroys that are due.</item>
/// </list>
/// </summary>
[WorldState]
internal static class FrameLoop
{
    private static readonly List<Action> InputHooks = [];
    private static readonly List<Action> UIEventHooks = [];
    private static readonly List<Action> RenderHooks = [];
    private static double fixedAccumulator;

    /// <summary>Hooks the host uses to feed input each frame.</summary>
    public static void AddInputHook(Action hook) => InputHooks.Add(hook);

    /// <summary>Hooks of the UI event system, run after input.</summary>
    public static void AddUIEventHook(Action hook) => UIEventHooks.Add(hook);

    /// <summary>Hooks of the renderer, run after <c>LateUpdate</c>.</summary>
    public static void AddRenderHook(Action hook) => RenderHooks.Add(hook);

    public static void RunFrame()
    {
        Time.AdvanceFrame();
        Input.AdvanceFrame();
        RunHooks(InputHooks);
        RunHooks(UIEventHooks);
        MouseEvents.Step();
        SceneManager.AdvanceOperations();
        Content.ContentOperations.Advance();
        BehaviourLists.RunPendingStarts();
        RunFixedSteps();
        BehaviourLists.RunPendingStarts();
        BehaviourLists.Update.Run(new UpdateCall());
        DelayedCalls.RunDue();
        RoutineScheduler.Run(RoutinePhase.AfterUpdate);
        BehaviourLists.LateUpdate.Run(new LateUpdateCall());
        RendererVisibility.Step();
        RunHooks(RenderHooks);
        BehaviourLists.OnGUI.Run(new GuiCall());
        RoutineScheduler.Run(RoutinePhase.EndOfFrame);
        DestroyQueue.RunDue();
    }

    public static void Reset()
    {
        InputHooks.Clear();
        UIEventHooks.Clear();
        RenderHooks.Clear();
        fixedAccumulator = 0;
    }

    private static void RunFixedSteps()
    {
        fixedAccumulator += Time.DeltaTime;
        double step = Time.FixedDeltaTime;
        while (fixedAccumulator + 1e-9 >= step)
        {
            fixedAccumulator -= step;
            Time.EnterFixedStep();
            try
            {
                BehaviourLists.FixedUpdate.Run(new FixedUpdateCall());
                PhysicsContacts.Step();
                RoutineScheduler.Run(RoutinePhase.AfterFixedStep);
            }
            finally
            {
                Time.ExitFixedStep();
            }
        }
    }

    private static void RunHooks(List<Action> hooks)
    {
        foreach (Action hook in hooks.ToArray())
        {
            try
            {
                hook();
            }
            catch (Exception exception)
            {
                EngineConsole.LogException(exception);
            }
        }
    }
}
