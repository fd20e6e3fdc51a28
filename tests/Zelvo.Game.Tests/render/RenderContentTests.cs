/*
 * Checks that component values written as JSON into a template arrive on the live components. Each
 * test builds a template in memory, writes its bytes into a temporary folder, loads it by name
 * through Resources and instantiates it. The constructor points the process-wide Resources at that
 * folder, so a template file has to be written before it is loaded.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Content;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Nolvi;
using Nolvi.RendererFeature;

namespace Zelvo.Game.Tests.render;

/// <summary>Templates place the render components with the values their authors set.</summary>
public sealed class RenderContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempDirectory content = new();

    public RenderContentTests() => Resources.UseSource(new FolderContentSource(content.Path));

    /// <summary>
    /// The engine goes first and the folder second, so the folder outlives the world whose content
    /// source reads from it.
    /// </summary>
    public void Dispose()
    {
        EngineWorld.ResetProcess();
        content.Dispose();
    }

    [Fact]
    public void ATemplateCarriesTheOutlineQueueFixerGlassAndVignetteValues()
    {
        // Enum values are given by name, and component types by FullName, so a renamed class still
        // matches here.
        var template = DescriptionBuilder.Template().Object("Prop", o => o
            .Component(typeof(Outline).FullName!, new JsonObject { ["outlineWidth"] = 6.5, ["outlineMode"] = "OutlineHidden" })
            .Component(typeof(FixRenderQueue).FullName!, new JsonObject { ["Value"] = 50, ["modifyType"] = "Fixed" })
            .Component(typeof(GlassCtrl).FullName!, new JsonObject { ["showGlass"] = true })
            .Component(typeof(VignetteEffectController).FullName!, new JsonObject { ["intensity"] = 0.25, ["radius"] = 0.4 }));
        // The extension belongs to the file name only; LoadTemplate below asks for plain "prop".
        File.WriteAllBytes(content.Combine("prop" + EngineState.TemplateExtension), template.ToBytes());

        var prop = EngineObject.Instantiate(Resources.LoadTemplate("prop")!);

        var outline = prop.GetComponent<Outline>()!;
        Assert.Equal((6.5f, Outline.Mode.OutlineHidden), (outline.OutlineWidth, outline.OutlineMode));
        var fix = prop.GetComponent<FixRenderQueue>()!;
        Assert.Equal((50, ModifyType.Fixed), (fix.Value, fix.modifyType));
        Assert.True(prop.GetComponent<GlassCtrl>()!.showGlass);
        var vignette = prop.GetComponent<VignetteEffectController>()!;
        // The JSON sets no smoothness, so 0.2 shows that an omitted value keeps the component's
        // default.
        Assert.Equal((0.25f, 0.4f, 0.2f), (vignette.intensity, vignette.radius, vignette.smoothness));
    }

    [Fact]
    public void TheQualityComponentsArePlacedAndCopiedWithTheirValues()
    {
        var template = DescriptionBuilder.Template().Object("Quality", o => o
            .Component(typeof(QualitySettingsController).FullName!, new JsonObject { ["msaaOptions"] = new JsonArray(1, 4), ["currentMSAAIndex"] = 1 })
            .Component(typeof(GameQualitySettings).FullName!, new JsonObject()));
        File.WriteAllBytes(content.Combine("quality" + EngineState.TemplateExtension), template.ToBytes());

        var quality = EngineObject.Instantiate(Resources.LoadTemplate("quality")!);
        // The copy is made from the live object, not from the template. The asserts read only the
        // copy, so each value must survive both loading and cloning.
        var copy = EngineObject.Instantiate(quality);

        var panel = copy.GetComponent<QualitySettingsController>()!;
        Assert.Equal([1, 4], panel.msaaOptions);
        Assert.Equal(1, panel.currentMSAAIndex);
        Assert.NotNull(copy.GetComponent<GameQualitySettings>());
    }
}
