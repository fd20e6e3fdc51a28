/*
 * Draws one quad over the graphic's rectangle, textured with the chosen region of its texture, or
 * with the white texture when none is set.
 */
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>Draws a texture, or a part of it given in texture coordinates, over its rectangle.</summary>
[ScriptFacing]
[ContentType]
public class RawImage : MaskableGraphic
{
    [ContentField]
    private Texture? texture;
    [ContentField]
    private Rect uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => texture; set { texture = value; SetDirty(); } }
    public Rect UVRect { get => uvRect; set { uvRect = value; SetDirty(); } }

    public override Texture MainTexture => texture ?? WhiteTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // The region goes in as left, top, right and bottom edges, so the default (0, 0, 1, 1)
        // covers the whole texture.
        AddRectQuad(vh, RectTransform.Rect, new System.Numerics.Vector4(uvRect.X, uvRect.Y, uvRect.XMax, uvRect.YMax), Color);
    }
}
