using Engine.Host;

namespace Zelvo.Player.Tests.Window;

/// <summary>The one window of the test process, opened hidden at the player's size and shared by the window tests.</summary>
public sealed class PlayerWindowFixture : IDisposable
{
    public PlayerWindowFixture()
    {
        Host = WindowHost.TryOpen(new WindowOptions { Width = 1280, Height = 720, Title = "Zelvo tests", Hidden = true, TargetFrameRate = 0 }, out var error)
            ?? throw new InvalidOperationException($"The window tests need a display: {error}");
    }

    public WindowHost Host { get; }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition("PlayerWindow")]
public sealed class PlayerWindowCollection : ICollectionFixture<PlayerWindowFixture>;
