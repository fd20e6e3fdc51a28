/*
 * Offers two routes for putting a sprite into a slot. For a UI graphic, GraphicChange and
 * GraphicChanges build a custom skin, merge it with the default skin, repack both into one texture
 * and set the result on the skeleton. For a SkeletonAnimation or a bare Skeleton, Change replaces
 * the slot's attachment directly and leaves skins alone. The first route throws on an unknown
 * slot, while the second logs an error and returns.
 */
using Engine;
using Engine.Rendering;
using Engine.Scripting;
using Engine.Skeletal;

/// <summary>Puts pictures into the slots of 2D skeletons, for scripts: UI graphics get their skin repacked into one atlas.</summary>
[ScriptFacing]
public static class SkeletonTools
{
    public const string DefaultPMAShader = "UI";
    public const string DefaultStraightAlphaShader = "Unlit";
    public const string CustomSkinName = "custom skin";
    public const string RepackedSkinName = "repacked skin";
    public const int RepackMaxSize = 1024;
    public const int RepackPadding = 2;

    /// <summary>
    /// Every call starts again from the default skin, so a picture set by an earlier call is not
    /// carried over; pass several slots together to GraphicChanges.
    /// </summary>
    public static void GraphicChange(SkeletonGraphic skeletonGraphic, string slotName, Sprite sprite) =>
        GraphicChanges(skeletonGraphic, new Dictionary<string, Sprite> { [slotName] = sprite });

    /// <summary>Each (slot name, sprite) pair goes into one custom skin in the table's order; then default and custom skin are repacked once.</summary>
    public static void GraphicChanges(SkeletonGraphic skeletonGraphic, IDictionary<string, Sprite> dic)
    {
        var asset = skeletonGraphic.SkeletonDataAsset ?? throw new InvalidOperationException("The skeleton graphic has no data asset.");
        var propertySource = asset.AtlasAssets.FirstOrDefault()?.PrimaryMaterial
            ?? throw new InvalidOperationException("The skeleton data asset has no atlas.");
        var skeleton = skeletonGraphic.Skeleton ?? throw new InvalidOperationException("The skeleton graphic is not initialised.");
        var data = asset.Data;
        var custom = new Skin(CustomSkinName);
        foreach (var (slotName, sprite) in dic)
        {
            var slotIndex = data.FindSlot(slotName);
            // Throwing here leaves the skeleton's current skin in place, since SetSkin runs only
            // after all pairs are handled.
            if (slotIndex < 0) throw new ArgumentException($"The skeleton has no slot '{slotName}'.", nameof(dic));
            var template = data.DefaultSkin.GetAttachment(slotIndex, slotName);
            // With a default attachment under the slot's own name, a clone of it is remapped to
            // the sprite; otherwise a new region attachment is made.
            var attachment = template is not null
                ? AttachmentTools.GetRemappedClone(template, sprite, propertySource)
                : AttachmentTools.ToRegionAttachmentPMAClone(sprite, null, propertySource);
            custom.SetAttachment(slotIndex, slotName, attachment);
        }
        var combined = new Skin(RepackedSkinName);
        combined.AddAttachments(data.DefaultSkin);
        // Added after the default skin so that a custom attachment with the same slot and name
        // takes its place.
        combined.AddAttachments(custom);
        var repacked = AttachmentTools.GetRepackedSkin(combined, RepackedSkinName, propertySource, out _, out var texture, RepackMaxSize, RepackPadding);
        skeleton.SetSkin(repacked);
        skeletonGraphic.Update(0);
        // The repacked attachments refer to the new packed texture, so the graphic must draw with
        // it instead of its former one.
        skeletonGraphic.OverrideTexture = texture;
        AttachmentTools.ClearCache();
    }

    public static void Change(SkeletonAnimation animation, string slotName, Sprite? sprite)
    {
        var skeleton = animation.Skeleton ?? throw new InvalidOperationException("The skeleton animation has no skeleton.");
        Change(skeleton, animation.PmaVertexColors, slotName, sprite);
    }

    public static void Change(Skeleton skeleton, bool applyPMA, string slotName, Sprite? sprite)
    {
        if (sprite is null)
        {
            EngineConsole.LogError("sprite is null");
            return;
        }
        var slot = skeleton.FindSlot(slotName);
        if (slot is null)
        {
            EngineConsole.LogError($"slot is null: the skeleton has no slot '{slotName}'.");
            return;
        }
        // Premultiplied alpha takes a converted clone of the sprite; straight alpha keeps the
        // sprite's own texture, on a page whose material is created anew per call.
        slot.Attachment = applyPMA
            ? AttachmentTools.ToRegionAttachmentPMAClone(sprite, ShaderRegistry.Find(DefaultPMAShader))
            : AttachmentTools.ToRegionAttachment(sprite, GetPageFor(sprite.Texture, ShaderRegistry.Find(DefaultStraightAlphaShader)));
    }

    /// <summary>An atlas page drawing with a new material of <paramref name="shader"/> that shows <paramref name="texture"/>.</summary>
    public static AtlasPage GetPageFor(Texture texture, Shader? shader) =>
        AttachmentTools.ToAtlasPage(new Material(shader) { MainTexture = texture });
}
