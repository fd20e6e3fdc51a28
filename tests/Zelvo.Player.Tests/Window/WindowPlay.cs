using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Player.Tests.Window;

/// <summary>Plays the game in the shared window on a stepped clock: frames of a fixed length, clicks fed as window input, screenshots.</summary>
public sealed class WindowPlay(WindowHost host, float frameSeconds = 1f / 60)
{
    private ManualClock clock = new();

    /// <summary>Starts the game afresh in the window, with the named scene or the start-up scene, and the named pipeline or the configured one.</summary>
    public void Start(string? scene, string? pipeline = null)
    {
        EngineState.ResetWorld(host);
        clock = new ManualClock();
        EngineState.ResetTime(clock);
        Assert.True(GameStart.Run(scene, pipeline));
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            clock.Advance(frameSeconds);
            host.Frame();
        }
    }

    /// <summary>Moves the mouse to the point, presses in the next frame and releases in the one after.</summary>
    public void Click(Vector2 point)
    {
        var held = false;
        SimulatedInput.InWindow(host, () =>
        {
            SimulatedInput.MouseAt(point);
            SimulatedInput.Button(MouseButton.Left, held);
        });
        Frames(1);
        held = true;
        Frames(1);
        held = false;
        Frames(1);
        SimulatedInput.InWindow(host, null);
    }

    /// <summary>Runs a frame and keeps what it drew, also as a PNG of that name in the temporary folder.</summary>
    public Texture2D Shot(string name)
    {
        clock.Advance(frameSeconds);
        var shot = host.CaptureFrame();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name), shot.EncodeToPNG());
        return shot;
    }
}
