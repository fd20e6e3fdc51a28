/*
 * Tests swapping the pictures in a skeleton's slots, on a UI graphic and on a plain Skeleton, and
 * changing a graphic's data, colour and speed. Changes to a graphic build a repacked skin from the
 * default skin, with one atlas for all slots, while changes to a plain Skeleton give the slot a
 * region and material of its own. Solid colours tell the pictures apart: blue is the starting hat,
 * red and green are new sprites. Shown reads the colour a slot would display, and errors are read
 * from a captured console.
 */
using System.Numerics;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Skeletal;

namespace Zelvo.Game.Tests.game.helpers;

/// <summary>A skeleton of two slots, "hat" (a region in the default skin) and "badge" (empty), shown by a UI graphic.</summary>
public sealed class SkeletonToolsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingConsoleSink console = new();
    private readonly SkeletonGraphic graphic;
    private readonly Material atlasMaterial = new(ShaderRegistry.UI) { Name = "atlas" };
    private readonly Texture2D atlasPicture = Filled(4, 4, Color.Blue);

    public SkeletonToolsTests()
    {
        EngineConsole.AddSink(console);
        var data = new SkeletonData();
        data.Slots.Add(new SlotData("hat", "hat"));
        data.Slots.Add(new SlotData("badge", "badge"));
        // Slot 0 is "hat", the first one added. The skin gets nothing for "badge", so that slot
        // starts empty although its data names an attachment.
        data.DefaultSkin.SetAttachment(0, "hat", new RegionAttachment("hat") { Texture = atlasPicture, Width = 4, Height = 4, Material = atlasMaterial });
        var holder = new GameObject("Hero");
        graphic = holder.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = new SkeletonDataAsset(data, new AtlasAsset(atlasMaterial));
        // The graphic builds its skeleton from the asset, so the asset is assigned first.
        graphic.Initialize(overwrite: false);
    }

    public void Dispose()
    {
        EngineConsole.RemoveSink(console);
        EngineWorld.ResetProcess();
    }

    private static Texture2D Filled(int w, int h, Color color)
    {
        var texture = new Texture2D(w, h);
        texture.SetPixels(Enumerable.Repeat(color, w * h).ToArray());
        return texture;
    }

    private static Sprite Picture(Color color) => Sprite.Create(Filled(2, 2, color), new Rect(0, 0, 2, 2), new Vector2(1, 1));

    /// <summary>
    /// Reads the texel at the middle of the slot's region, away from its edges. The region is in
    /// fractions of the texture: x 0 and width 0.5 in a texture 8 wide give texel 2. The slot must
    /// hold a textured attachment.
    /// </summary>
    private static Color Shown(Slot slot)
    {
        var region = (TexturedAttachment)slot.Attachment!;
        var texture = region.Texture!;
        return texture.GetPixel((int)((region.Region.X + region.Region.Width / 2) * texture.Width), (int)((region.Region.Y + region.Region.Height / 2) * texture.Height));
    }

    [Fact]
    public void AnEmptyTableStillRepacksTheDefaultSkinAndSetsIt()
    {
        // Even with nothing to change, the hat moves into the new atlas and the graphic's override
        // texture follows it.
        SkeletonTools.GraphicChanges(graphic, new Dictionary<string, Sprite>());

        var skeleton = graphic.Skeleton!;
        Assert.Equal(SkeletonTools.RepackedSkinName, skeleton.Skin!.Name);
        Assert.Same(graphic.OverrideTexture, ((TexturedAttachment)skeleton.FindSlot("hat")!.Attachment!).Texture);
        Assert.Equal(Color.Blue, Shown(skeleton.FindSlot("hat")!));
        Assert.Null(skeleton.FindSlot("badge")!.Attachment);
    }

    [Fact]
    public void ChangedSlotsShowTheirSpritesFromOneAtlasAndTheRestKeepTheirs()
    {
        SkeletonTools.GraphicChanges(graphic, new Dictionary<string, Sprite> { ["hat"] = Picture(Color.Red) });
        // A call does not build on the one before, so slots that must change together belong in
        // one GraphicChanges table.
        SkeletonTools.GraphicChange(graphic, "badge", Picture(Color.Green));

        var skeleton = graphic.Skeleton!;
        var atlas = (Texture2D)graphic.OverrideTexture!;
        // The second change starts again from the default skin: the hat is the atlas's own again, the badge is new.
        Assert.Equal(Color.Blue, Shown(skeleton.FindSlot("hat")!));
        Assert.Equal(Color.Green, Shown(skeleton.FindSlot("badge")!));
        // The graphic draws with one override texture, so every slot's region has to lie in that
        // same atlas.
        Assert.All(skeleton.Slots, s => Assert.Same(atlas, ((TexturedAttachment)s.Attachment!).Texture));
        var material = ((TexturedAttachment)skeleton.FindSlot("badge")!.Attachment!).Material!;
        Assert.Equal(SkeletonTools.RepackedSkinName, material.Name);
        Assert.Same(atlasMaterial.Shader, material.Shader);
    }

    [Fact]
    public void AChangedTemplateKeepsItsScaleAndTakesTheSpritesSize()
    {
        // The template is replaced before the change, because the repack reads the default skin at
        // the time of the call.
        graphic.SkeletonDataAsset!.Data.DefaultSkin.SetAttachment(0, "hat",
            new RegionAttachment("hat") { Texture = atlasPicture, Width = 4, Height = 4, Scale = new Vector2(2, 3) });

        SkeletonTools.GraphicChange(graphic, "hat", Picture(Color.Red));

        var hat = (RegionAttachment)graphic.Skeleton!.FindSlot("hat")!.Attachment!;
        Assert.Equal(new Vector2(2, 3), hat.Scale);
        // The sprite is 2 by 2 and the template 4 by 4, so the width comes from the sprite and
        // only the scale is kept.
        Assert.Equal(2, hat.Width);
        Assert.Equal(Color.Red, Shown(graphic.Skeleton.FindSlot("hat")!));
    }

    [Theory]
    [InlineData(true, "UI")]
    [InlineData(false, "Unlit")]
    public void AWorldSkeletonsSlotShowsTheSpriteWithThePmaOrStraightShader(bool applyPma, string shader)
    {
        var skeleton = new Skeleton(graphic.SkeletonDataAsset!.Data);
        // Half-transparent red tells the two modes apart: premultiplied, the red channel is 1 *
        // 0.5 = 0.5, and straight it stays 1. Comparing to two decimals leaves room for rounding
        // in the texture.
        var sprite = Picture(new Color(1, 0, 0, 0.5f));

        SkeletonTools.Change(skeleton, applyPma, "badge", sprite);

        var badge = (RegionAttachment)skeleton.FindSlot("badge")!.Attachment!;
        Assert.Equal(shader, badge.Material!.Shader.Name);
        Assert.Same(badge.Texture, badge.Material.MainTexture);
        Assert.Equal(applyPma ? 0.5f : 1f, badge.Texture!.GetPixel(0, 0).R, 2);
        Assert.Equal(0, badge.Rotation);
    }

    [Fact]
    public void ANullSpriteOrAMissingSlotIsAnErrorAndChangesNothing()
    {
        var skeleton = new Skeleton(graphic.SkeletonDataAsset!.Data);

        // Each bad call logs one error and returns without throwing, so the messages come in call
        // order.
        SkeletonTools.Change(skeleton, true, "hat", null);
        SkeletonTools.Change(skeleton, true, "cape", Picture(Color.Red));

        var errors = console.Entries.Where(e => e.Severity == ConsoleSeverity.Error).Select(e => e.Text).ToList();
        Assert.Equal("sprite is null", errors[0]);
        Assert.Contains("cape", errors[1], StringComparison.Ordinal);
        Assert.Equal(Color.Blue, Shown(skeleton.FindSlot("hat")!));
    }

    [Fact]
    public void TheGraphicsDataColourAndSpeedChangeOrSayThereIsNoGraphic()
    {
        // The new data has one slot and no attachments, so it can't be mistaken for the hat and
        // badge skeleton.
        var other = new SkeletonData();
        other.Slots.Add(new SlotData("tail", null));
        var asset = new SkeletonDataAsset(other, new AtlasAsset(atlasMaterial));

        SkeletonDynamicLoad.ChangeSkeletonAssetData(graphic.GameObject, asset);
        SkeletonDynamicLoad.ChangeSkeletonColor(graphic.GameObject, Color.Red);
        SkeletonDynamicLoad.ChangeSkeletonTimeScale(graphic.GameObject, 0.5f);
        // A plain object has no skeleton graphic; the call must log an error that names the time
        // scale.
        SkeletonDynamicLoad.ChangeSkeletonTimeScale(new GameObject("Plain"), 2);

        Assert.Same(other, graphic.Skeleton!.Data);
        Assert.Equal(SkeletonDynamicLoad.StartingAnimation, graphic.StartingAnimation);
        // The new data needs a rebuild; colour and speed are set on the built graphic and add none
        // to the count.
        Assert.Equal(1, graphic.RebuildCount);
        Assert.Equal(Color.Red, graphic.Color);
        Assert.Equal(0.5f, graphic.TimeScale);
        Assert.Contains(console.Entries, e => e.Severity == ConsoleSeverity.Error && e.Text.Contains("time scale", StringComparison.Ordinal));
    }

    [Fact]
    public void ScriptsChangeSlotsWithATableOfSprites()
    {
        ScriptTypes.Register(typeof(SkeletonTools).Assembly);
        var env = new LuaEnvironment();
        env.Global.Set("graphic", graphic);
        env.Global.Set("red", Picture(Color.Red));

        // The Lua table becomes the dictionary of slot names and sprites. Both slots may take the
        // same sprite, and the empty badge is filled in the same call.
        env.DoString("SkeletonTools.GraphicChanges(graphic, { hat = red, badge = red })");

        Assert.Equal(Color.Red, Shown(graphic.Skeleton!.FindSlot("hat")!));
        Assert.Equal(Color.Red, Shown(graphic.Skeleton.FindSlot("badge")!));
        env.Dispose();
    }
}
