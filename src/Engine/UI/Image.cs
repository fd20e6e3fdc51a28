using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>Draws a sprite (or plain colour without one) stretched over its rectangle.</summary>
[ScriptFacing]
[ContentType]
public class Image : MaskableGraphic
{
    [ContentField]
    private Sprite? sprite;
    private Sprite? overrideSprite;

    public Sprite? Sprite { get => sprite; set { sprite = value; SetDirty(); } }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get => overrideSprite ?? sprite; set { overrideSprite = value; SetDirty(); } }

    public override Texture MainTexture => OverrideSprite?.Texture ?? Material.MainTexture ?? WhiteTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        AddRectQuad(vh, RectTransform.Rect, OverrideSprite?.OuterUV ?? new Vector4(0, 0, 1, 1), Color);
    }
}
