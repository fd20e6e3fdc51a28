/*
 * Runs a Lua script against live components to check that scripts can call their methods, set
 * properties, and reach static members and nested enums by full type name. The constructor starts
 * a host, registers the assembly that holds GlassCtrl and then opens the Lua environment that
 * Dispose closes.
 */
using Engine;
using Engine.Host;
using Engine.Scripting;
using Nolvi;
using Nolvi.RendererFeature;

namespace Zelvo.Game.Tests.render;

public sealed class RenderScriptTests : IDisposable
{
    private readonly LuaEnvironment env;

    public RenderScriptTests()
    {
        _ = new HeadlessHost();
        ScriptTypes.Register(typeof(GlassCtrl).Assembly);
        env = new LuaEnvironment();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void ScriptsDriveTheGlassTheMergeAndTheOutline()
    {
        var go = new GameObject("scripted");
        var glass = go.AddComponent<GlassCtrl>();
        var merger = go.AddComponent<UsingMergeMesh>();
        var outline = go.AddComponent<Outline>();
        env.Global.Set("glass", glass);
        env.Global.Set("merger", merger);
        env.Global.Set("outline", outline);

        object?[] results = env.DoString("""
            glass:ShowGlass()
            local wanted = glass.showGlass
            Nolvi.RendererFeature.GlassCtrl.takeShot = true
            local same = Nolvi.RendererFeature.GlassCtrl.instance == glass
            local merged = merger:AllMergeMesh()
            outline.OutlineWidth = 4
            outline.OutlineMode = Nolvi.Outline.Mode.SilhouetteOnly
            merger:RemoveMshMerge()
            return wanted, same, merged.Name, outline.OutlineWidth, merger.MergedMesh == nil
            """);

        // The width comes back as the double 4.0 because Lua numbers cross over as doubles. The
        // return line runs after RemoveMshMerge, so the local merged mesh still gives its name
        // while the component's MergedMesh is already nil.
        Assert.Equal(new object?[] { true, true, "scripted_merged", 4.0, true }, results);
        Assert.True(GlassCtrl.takeShot);
        Assert.Equal(Outline.Mode.SilhouetteOnly, outline.OutlineMode);
    }
}
