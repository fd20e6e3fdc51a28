/*
 * Swaps the image's material for a stencil-tested variant whose comparison is inverted, based on
 * how many masks enclose it. The instance holds at most one variant, handed back when replaced or
 * when the image is disabled.
 */
using Engine.Rendering;
using Engine.UI;
using Engine.Content;

/// <summary>An image that draws only outside the masks around it, where an ordinary image draws only inside them.</summary>
[ContentType]
public sealed class HoleImage : Image
{
    private Material? holeMaterial;

    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (ShouldRecalculateStencil)
        {
            StencilValue = Maskable ? MaskUtilities.GetStencilDepth(Transform, Canvas?.SortingCanvas) : 0;
            ShouldRecalculateStencil = false;
        }
        if (StencilValue <= 0 || HasOwnActiveMask) return baseMaterial;
        // One bit per mask level: depth 2 gives (1 << 2) - 1 = 3.
        var bits = (1 << StencilValue) - 1;
        var variant = StencilMaterials.Acquire(baseMaterial, bits, StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All, bits, 0);
        // Acquiring first means a variant serving both old and new is never left unheld.
        ReleaseHoleMaterial();
        holeMaterial = variant;
        return variant;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseHoleMaterial();
    }

    private void ReleaseHoleMaterial()
    {
        if (holeMaterial is not null) StencilMaterials.Release(holeMaterial);
        holeMaterial = null;
    }
}
