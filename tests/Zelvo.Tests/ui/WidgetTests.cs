using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Nolvi.UI.Common;

namespace Zelvo.Tests.UI;

public sealed class WidgetTests
{
    private readonly UiStage stage = new();

    private (Toggle Toggle, NolviToggle Companion, Image Image, GameObject Thing) Companion(ToggleGroup? group = null)
    {
        var toggle = stage.Image("tab", 0, 0, 50, 50).GameObject.AddComponent<Toggle>();
        toggle.Group = group;
        var image = stage.Image("badge", 0, 0, 10, 10);
        var thing = new GameObject("hint");
        stage.Rect("sibling", 0, 0, 5, 5);
        var companion = toggle.GameObject.AddComponent<NolviToggle>();
        companion.targetsImg = [image];
        companion.targetsObj = [thing];
        companion.set_siblingIndex = true;
        return (toggle, companion, image, thing);
    }

    [Fact]
    public void SwitchingOnHidesTheTargetsAndRaisesTheObjectAndSwitchingOffShowsThem()
    {
        var (toggle, _, image, thing) = Companion();

        toggle.IsOn = true;
        var on = (image.Enabled, thing.ActiveSelf, toggle.Transform.GetSiblingIndex());
        toggle.IsOn = false;

        Assert.Equal((false, false, stage.Canvas.Transform.ChildCount - 1), on);
        Assert.Equal((true, true), (image.Enabled, thing.ActiveSelf));
    }

    [Fact]
    public void WithoutAnActiveGroupTheTargetMirrorsBothWays()
    {
        var (toggle, companion, _, _) = Companion();
        var target = new GameObject("target").AddComponent<Toggle>();
        companion.targetToggle = target;

        toggle.IsOn = true;
        var on = target.IsOn;
        toggle.IsOn = false;

        Assert.Equal((true, false), (on, target.IsOn));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InAnActiveGroupOnlySwitchingOnIsMirroredAndTheGroupKeepsItsSwitchOffSetting(bool allowSwitchOff)
    {
        var group = new GameObject("tabs").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var (toggle, companion, _, _) = Companion(group);
        var other = new GameObject("other tab").AddComponent<Toggle>();
        other.Group = group;
        var target = new GameObject("target").AddComponent<Toggle>();
        companion.targetToggle = target;

        toggle.IsOn = true;
        other.IsOn = true;

        Assert.False(toggle.IsOn);
        Assert.True(target.IsOn);
        Assert.Equal(allowSwitchOff, group.AllowSwitchOff);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void SetColorMakesTheImageTransparentOrOpaqueWhite(bool value, float alpha)
    {
        var image = stage.Image("icon", 0, 0, 10, 10);
        image.Color = Color.Red;
        var extensions = image.GameObject.AddComponent<UIExtensions>();

        extensions.SetColor(value);

        Assert.Equal(new Color(1, 1, 1, alpha), image.Color);
    }

    [Fact]
    public void SetActiveAndItsOppositeSwitchTheObject()
    {
        var extensions = new GameObject("panel").AddComponent<UIExtensions>();

        extensions.SetActiveOpposite(true);
        var afterOpposite = extensions.GameObject.ActiveSelf;
        extensions.SetActive(true);

        Assert.Equal((false, true), (afterOpposite, extensions.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheFirstClickHidesAShownCanvasAndNamesTheNextAction()
    {
        var panel = new GameObject("panel");
        var button = stage.Image("toggle", 0, 0, 100, 30).GameObject.AddComponent<Button>();
        var label = stage.Rect("text", 0, 0, 100, 30, button.Transform).GameObject.AddComponent<Label>();
        label.Text = "editor";
        var controller = new GameObject("controller").AddComponent<CanvasToggleController>();
        controller.targetCanvas = panel;
        controller.toggleCanvasButton = button;
        stage.Host.Step();
        var atStart = label.Text;

        stage.Click(50, 15);
        var first = (panel.ActiveSelf, label.Text);
        stage.Click(50, 15);

        Assert.Equal("editor", atStart);
        Assert.Equal((false, CanvasToggleController.HiddenText), first);
        Assert.Equal((true, CanvasToggleController.ShownText), (panel.ActiveSelf, label.Text));
    }

    private static (ProgressBar Bar, Image Image, Material Original) Bar()
    {
        var texture = new Texture2D(200, 100);
        var go = new GameObject("bar");
        var image = go.AddComponent<Image>();
        image.Sprite = Sprite.Create(texture, new Rect(50, 0, 100, 50), new Vector2(0.5f, 0.5f));
        var original = new Material(ShaderRegistry.UI) { Name = "bar" };
        image.Material = original;
        return (go.AddComponent<ProgressBar>(), image, original);
    }

    [Fact]
    public void TheBarDrawsWithItsOwnCopyWhoseTextureRectangleAndProgressItSets()
    {
        var (bar, image, original) = Bar();

        bar.UpdateProgress(0.4f);

        Assert.NotSame(original, image.Material);
        Assert.Same(image, bar._img);
        Assert.Equal(new Vector4(0.25f, 0, 0.75f, 0.5f), image.Material.GetVector(ProgressBar.UvRectProperty));
        Assert.Equal((0.4f, 0.4f), (bar.Progress, image.Material.GetFloat(ProgressBar.ProgressValueProperty)));
        Assert.False(original.HasProperty(ProgressBar.ProgressValueProperty));
    }

    [Fact]
    public void TheColourIsSetOnlyWhenItDiffersFromTheOneSetLast()
    {
        var (bar, image, _) = Bar();

        bar.UpdateProgressColor(new Color(0, 0, 0, 0));
        var untouched = !image.Material.HasProperty(ProgressBar.ColorProperty);
        bar.UpdateProgressColor(Color.Red);
        image.Material.SetColor(ProgressBar.ColorProperty, Color.Blue);
        bar.UpdateProgressColor(Color.Red);

        Assert.True(untouched);
        Assert.Equal(Color.Blue, image.Material.GetColor(ProgressBar.ColorProperty));
    }

    [Fact]
    public void ANewProgressStopsTheRunningOneWhereItIsAndGoesOnFromThere()
    {
        var (bar, _, _) = Bar();
        var steps = 0;

        bar.DoProgress(1, 2, null);
        stage.Host.Step(1, 0.5f);
        var reached = bar.Progress;
        var second = bar.DoProgress(1, 2, () => steps++);
        stage.Host.Step(1, 1f);

        Assert.Equal(0.25f, reached, 1e-5f);
        Assert.Equal(0.625f, bar.Progress, 1e-5f);
        Assert.Equal(1, steps);
        Assert.True(second.IsActive);
    }

    [Fact]
    public void DestroyingTheBarStopsItsProgressAndGivesTheImageItsMaterialBack()
    {
        var (bar, image, original) = Bar();
        var tween = bar.DoProgress(1, 2, null);
        var copy = image.Material;

        EngineObject.DestroyImmediate(bar);

        Assert.Same(original, image.Material);
        Assert.False(EngineObject.IsAlive(copy));
        Assert.True(tween.IsKilled);
    }
}
