using Engine.Rendering;

namespace Engine.Host;

/// <summary>Puts every piece of process-wide engine state back to its start, so each host starts clean.</summary>
internal static class EngineWorld
{
    public static void Reset(IClock clock)
    {
        Time.Reset(clock);
        Input.Reset();
        Screen.Reset();
        Layers.Reset();
        FrameLoop.Reset();
        BehaviourLists.Reset();
        DestroyQueue.Reset();
        RoutineScheduler.Reset();
        DelayedCalls.Reset();
        ComponentIndex.Reset();
        SceneManager.Reset();
        SceneRegistry.Reset();
        GraphicsSettings.Reset();
        RenderPipeline.Reset();
        CommandListPool.Reset();
        FrameRateManager.Reset();
        QualitySettings.Reset();
        ShaderGlobals.Reset();
        SystemInfo.Reset();
    }
}
