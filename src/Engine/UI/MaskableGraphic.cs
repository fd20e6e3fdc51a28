using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// A graphic that masks above it clip. Its stencil depth is the number of enabled masks with an active graphic
/// above it, up to its sorting canvas; drawing clips it to the overlap of those masks' rectangles.
/// </summary>
[ScriptFacing]
public abstract class MaskableGraphic : Graphic
{
    [ContentField]
    private bool maskable = true;
    private Material? maskMaterial;
    private Material? maskBase;

    public bool Maskable { get => maskable; set { maskable = value; ShouldRecalculateStencil = true; } }

    /// <summary>Set when the masks above may have changed; the stencil depth is computed again on next use.</summary>
    public bool ShouldRecalculateStencil { get; set; } = true;

    public int StencilValue { get; protected set; }

    /// <summary>True when this graphic's own object carries an active mask.</summary>
    public bool HasOwnActiveMask => GetComponent<Mask>() is { } mask && mask.IsActive();

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (ShouldRecalculateStencil)
        {
            StencilValue = maskable ? MaskUtilities.GetStencilDepth(Transform, Canvas?.SortingCanvas) : 0;
            ShouldRecalculateStencil = false;
            ReleaseMaskMaterial();
        }
        if (StencilValue == 0 || HasOwnActiveMask)
        {
            ReleaseMaskMaterial();
            return baseMaterial;
        }
        if (maskMaterial is null || maskBase != baseMaterial)
        {
            ReleaseMaskMaterial();
            maskMaterial = StencilMaterials.Acquire(baseMaterial, StencilValue);
            maskBase = baseMaterial;
        }
        return maskMaterial;
    }

    /// <summary>The screen rectangle the masks above leave visible, or null when nothing clips this graphic.</summary>
    public Rect? ClipRect()
    {
        if (!maskable) return null;
        Rect? clip = null;
        var stop = Canvas?.SortingCanvas.Transform;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Mask>() is { } mask && mask.IsActive())
            {
                var r = RectTransformUtility.ScreenRect(mask.RectTransform);
                clip = clip is { } c ? c.Intersect(r) : r;
            }
            if (t == stop) break;
        }
        return clip;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShouldRecalculateStencil = true;
    }

    protected override void OnDisable() => ReleaseMaskMaterial();

    internal override void OnCarriedFieldsSet()
    {
        base.OnCarriedFieldsSet();
        ShouldRecalculateStencil = true;
    }

    protected override void OnTransformParentChanged() => ShouldRecalculateStencil = true;

    private void ReleaseMaskMaterial()
    {
        if (maskMaterial is not null) StencilMaterials.Release(maskMaterial);
        maskMaterial = null;
        maskBase = null;
    }
}
