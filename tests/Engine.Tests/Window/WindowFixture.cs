using Engine.Host;

namespace Engine.Tests.Window;

/// <summary>The one window of the test process, opened hidden and shared by the window tests.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Host = WindowHost.TryOpen(new WindowOptions { Width = 640, Height = 480, Title = "Zelvo tests", Hidden = true, TargetFrameRate = 0 }, out var error)
            ?? throw new InvalidOperationException($"The window tests need a display: {error}");
    }

    public WindowHost Host { get; }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
