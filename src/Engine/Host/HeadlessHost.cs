namespace Engine.Host;

/// <summary>
/// Runs the engine without a window on a hand-stepped clock. Creating a host resets all engine state
/// (objects, scenes, time, input), so every test that creates one starts from an empty "Untitled" scene.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(ManualClock? clock = null)
    {
        Clock = clock ?? new ManualClock();
        EngineWorld.Reset(Clock);
    }

    public ManualClock Clock { get; }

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

    /// <summary>Tells every enabled behaviour that the application gained or lost focus.</summary>
    public void SendFocus(bool focused) => BehaviourLists.ApplicationFocus.Run(new FocusCall(focused));

    /// <summary>Tells every enabled behaviour that the application was paused or resumed.</summary>
    public void SendPause(bool paused) => BehaviourLists.ApplicationPause.Run(new PauseCall(paused));

    /// <summary>Shuts down: every enabled behaviour hears <c>OnApplicationQuit</c>, then the quitting event is raised.</summary>
    public void Quit()
    {
        BehaviourLists.ApplicationQuit.Run(new QuitCall());
        Application.NotifyQuitting();
    }
}
