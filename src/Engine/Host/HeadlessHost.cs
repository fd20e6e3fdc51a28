using Engine.Rendering;

namespace Engine.Host;

/// <summary>
/// Runs the engine without a window on a hand-stepped clock. Creating a host resets all engine state
/// (objects, scenes, time, input), so every test that creates one starts from an empty "Untitled" scene;
/// disposing it ends its world the same way, so nothing it made outlives it.
/// Its render step runs the render pipeline for every camera and keeps the executed command lists in
/// <see cref="Rendering"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(ManualClock? clock = null)
    {
        Clock = clock ?? new ManualClock();
        EngineWorld.Reset(Clock);
        FrameLoop.AddRenderHook(RenderCameras);
    }

    public ManualClock Clock { get; }

    /// <summary>The command lists the cameras' passes executed so far.</summary>
    public RecordingExecutor Rendering { get; } = new();

    /// <summary>Makes the screen that size, as a window of that size would.</summary>
    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>Advances the clock by <paramref name="delta"/> seconds and runs one frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(delta);
            FrameLoop.RunFrame();
        }
    }

    private void RenderCameras()
    {
        if (!RenderPipeline.IsActive) return;
        foreach (var camera in Camera.AllCameras) RenderPipeline.RenderCamera(RenderPipeline.FrameFor(camera), Rendering);
    }

    /// <summary>Tells every enabled behaviour that the application gained or lost focus.</summary>
    public void SendFocus(bool focused) => BehaviourLists.ApplicationFocus.Run(new FocusCall(focused));

    /// <summary>Tells every enabled behaviour that the application was paused or resumed.</summary>
    public void SendPause(bool paused) => BehaviourLists.ApplicationPause.Run(new PauseCall(paused));

    public void Dispose() => EngineWorld.Reset(new ManualClock());

    /// <summary>Shuts down: every enabled behaviour hears <c>OnApplicationQuit</c>, then the quitting event is raised.</summary>
    public void Quit()
    {
        BehaviourLists.ApplicationQuit.Run(new QuitCall());
        Application.NotifyQuitting();
    }
}
