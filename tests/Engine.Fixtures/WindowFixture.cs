using Engine.Host;

namespace Engine.Fixtures;

/// <summary>
/// The one window of a test process, opened hidden and shared by its window tests. Each test assembly names it in
/// its own collection definition (xunit finds collection definitions only in the assembly of the tests).
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Host = WindowHost.TryOpen(new WindowOptions { Width = 640, Height = 480, Title = "Engine tests", Hidden = true, TargetFrameRate = 0 }, out var error)
            ?? throw new InvalidOperationException($"The window tests need a display: {error}");
    }

    public WindowHost Host { get; }

    /// <summary>Starts the engine afresh in the shared window: no objects, a new clock.</summary>
    public void ResetWorld() => EngineState.ResetWorld(Host);

    public void Dispose() => Host.Dispose();
}
