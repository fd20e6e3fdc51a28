/*
 * Checks that a Lua script can add an outline component to an object of a running scene and that
 * it is drawn. The scene is started first, then the coroutine and Lua modules are booted, and a
 * shot before the script is compared with one after it. Dispose unloads the modules in reverse
 * order before the sandbox goes.
 */
using Engine;
using Engine.Rendering;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Player.Tests.Window;

/// <summary>Render components a script adds in the player's demo scenes, in the real window.</summary>
[Collection("PlayerWindow")]
public sealed class RenderScriptWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    private readonly PlayerSandbox sandbox = new();
    private readonly WindowPlay play = new(fixture.Host);
    private readonly Coroutine routines = new();
    private readonly LuaModule module = new();

    public void Dispose()
    {
        module.UnLoad();
        routines.UnLoad();
        sandbox.Dispose();
    }

    [Fact]
    public void AnOutlineAScriptAddsDrawsAroundTheCube()
    {
        var green = new Color(0f, 1f, 0f);
        play.Start(PlayerScenes.TestVignetteName);
        routines.Boot();
        module.Boot();
        play.Frames(2);
        var plain = play.Shot("zelvo-script-outline-before.png");

        module.DoString("local o = Engine.GameObject.Find('Cube'):AddComponent(Nolvi.Outline) o.OutlineColor = Engine.Rendering.Color(0, 1, 0, 1) o.OutlineWidth = 8");
        play.Frames(2);
        var outlined = play.Shot("zelvo-script-outline.png");

        // A 480 pixel square centred on (640, 360), the cube's middle.
        var around = new Rect(400, 120, 480, 480);
        // No pixel is pure green beforehand, so those counted after the script come from the
        // outline.
        Assert.Equal(0, Count(plain, around, c => c.ToBytes() == green.ToBytes()));
        Assert.True(Count(outlined, around, c => c.ToBytes() == green.ToBytes()) > 1000, "the outline is not drawn");
        Assert.Equal(At(plain, 640, 360).ToBytes(), At(outlined, 640, 360).ToBytes());
    }
}
