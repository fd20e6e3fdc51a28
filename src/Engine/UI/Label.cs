using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;

namespace Engine.UI;

/// <summary>
/// A text label. Rich-text markup is applied, not shown, unless <see cref="SupportRichText"/> is off. Its mesh
/// holds one quad (4 vertices) per visible character in character order, none for spaces, line breaks or tags, so
/// subclasses overriding <see cref="Graphic.OnPopulateMesh"/> can find each character's place after the base built it.
/// </summary>
[ScriptFacing]
[ContentType]
public class Label : MaskableGraphic
{
    [ContentField]
    private string text = "";
    [ContentField]
    private int fontSize = 14;
    [ContentField]
    private TextAnchor alignment = TextAnchor.UpperLeft;
    [ContentField]
    private bool supportRichText = true;
    [ContentField]
    private bool wrap = true;
    [ContentField]
    private float lineSpacing = 1f;
    [ContentField]
    private FontSet? fonts;
    private List<PlacedGlyph> glyphs = [];

    public string Text { get => text; set { text = value ?? ""; SetDirty(); } }
    public int FontSize { get => fontSize; set { fontSize = Math.Max(1, value); SetDirty(); } }
    public TextAnchor Alignment { get => alignment; set { alignment = value; SetDirty(); } }
    public bool SupportRichText { get => supportRichText; set { supportRichText = value; SetDirty(); } }

    /// <summary>Lines break to fit the rectangle's width when set; otherwise they run past it.</summary>
    public bool Wrap { get => wrap; set { wrap = value; SetDirty(); } }

    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; SetDirty(); } }
    public FontSet Fonts { get => fonts ?? FontSet.Default; set { fonts = value; SetDirty(); } }

    /// <summary>Every character as last laid out (visible or not), in local space offsets from the rectangle's top-left.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs
    {
        get
        {
            _ = Mesh;
            return glyphs;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => supportRichText ? RichText.Strip(text) : text;

    protected override void OnPopulateMesh(VertexHelper vh) => PopulateText(vh, text);

    internal override void OnCarriedFieldsSet()
    {
        text ??= "";
        fontSize = Math.Max(1, fontSize);
        base.OnCarriedFieldsSet();
    }

    /// <summary>Builds the mesh of <paramref name="shown"/> in place of <see cref="Text"/>, for subclasses that rewrite their markup first.</summary>
    protected void PopulateText(VertexHelper vh, string shown)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        var chars = RichText.Parse(shown, new TextStyle(Color, false, fontSize), supportRichText);
        glyphs = TextLayout.Layout(chars, Fonts, rect.Width, rect.Height, alignment, wrap, lineSpacing);
        foreach (var g in glyphs)
        {
            if (!g.IsVisible) continue;
            var x = rect.X + g.X;
            var y = rect.Y + g.Top;
            vh.AddQuad(
                new UIVertex(new Vector3(x, y, 0), g.Style.Color, Vector2.Zero),
                new UIVertex(new Vector3(x + g.Advance, y, 0), g.Style.Color, Vector2.UnitX),
                new UIVertex(new Vector3(x + g.Advance, y + g.Style.Size, 0), g.Style.Color, Vector2.One),
                new UIVertex(new Vector3(x, y + g.Style.Size, 0), g.Style.Color, Vector2.UnitY));
        }
    }
}
