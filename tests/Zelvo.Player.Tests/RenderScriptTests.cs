/*
 * Drives render components from Lua chunks while a demo scene runs, then checks the result from
 * C#. The constructor boots the coroutine runner and the Lua module; a test then starts a scene,
 * steps the host, runs a chunk through the module and steps again so that the change reaches a
 * frame.
 */
using Engine;
using Engine.Host;
using Engine.Rendering;
using Nolvi;
using Nolvi.RendererFeature;

namespace Zelvo.Player.Tests;

/// <summary>Scripts driving the render components in the player's demo scenes, run headless from the packed content.</summary>
public sealed class RenderScriptTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Booted before the Lua module and unloaded after it, so the runner is there for as long as
    /// scripts can run.
    /// </summary>
    private readonly Coroutine routines = new();
    private readonly LuaModule module = new();

    public RenderScriptTests()
    {
        routines.Boot();
        module.Boot();
    }

    public void Dispose()
    {
        module.UnLoad();
        routines.UnLoad();
        sandbox.Dispose();
    }

    /// <summary>
    /// Clears the record, draws one frame and returns its command names, so successive calls
    /// examine successive frames.
    /// </summary>
    private List<string> CommandsOfFrame()
    {
        host.Rendering.Clear();
        host.Step();
        return host.Rendering.Executed.Select(e => e.Name).ToList();
    }

    [Fact]
    public void AScriptsShowGlassTakesOneCaptureAndHideGlassFreesIt()
    {
        Assert.True(GameStart.Run(TestGlassScene.Name));
        host.Step();

        // Reaches the controller through its static instance, which the scene has to have set by
        // now; hence the start and the step above.
        module.DoString("Nolvi.RendererFeature.GlassCtrl.instance:ShowGlass()");

        Assert.Single(CommandsOfFrame(), "GlassBlur");
        // The capture request is a static flag. The frame just drawn consumed it, which is why the
        // next frame records no capture although the glass is still shown.
        Assert.False(GlassCtrl.takeShot);
        Assert.DoesNotContain("GlassBlur", CommandsOfFrame());
        Assert.True(GlassCtrl.instance!.realShowGlass);
        module.DoString("Nolvi.RendererFeature.GlassCtrl.instance:HideGlass()");
        Assert.False(GlassCtrl.instance.realShowGlass);
    }

    [Fact]
    public void AnOutlineAScriptAddsWithoutMaterialsDrawsWithTheGamesOwn()
    {
        Assert.True(GameStart.Run(PlayerScenes.TestBlurName));
        host.Step();

        // The chunk sets a colour and a width but no materials, so the component has to supply its
        // mask and fill itself.
        module.DoString("local o = Engine.GameObject.Find('Cube'):AddComponent(Nolvi.Outline) o.OutlineColor = Engine.Rendering.Color(0, 1, 0, 1) o.OutlineWidth = 5");
        host.Step(2);

        var renderer = GameObject.Find("Cube")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(["Demo cube", Outline.MaskName, Outline.FillName], renderer.SharedMaterials.Select(m => m.Name));
        // Index 2 because the component's materials follow the cube's single one: 0 is the cube's,
        // 1 the mask, 2 the fill. The script's colour (0, 1, 0, 1) must arrive as Color.Green and
        // its width as 5.
        var fill = renderer.SharedMaterials[2];
        Assert.Equal((GameShaders.OutlineFill, Color.Green, 5f), (fill.Shader.Name, fill.GetColor("_OutlineColor"), fill.GetFloat("_OutlineWidth")));
    }
}
