using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo;

/// <summary>
/// A rich text whose &lt;a href=target&gt;shown&lt;/a&gt; links take clicks. The link markup is not drawn: the shown
/// text is, with its own tags. Link positions count drawn glyphs only (no spaces, line breaks or tags), matching
/// the mesh's four vertices per glyph, so each link gets one box per line it covers.
/// </summary>
public class TextHyperlink : Label, IPointerClickHandler
{
    private const float TestBoundAlpha = 0.5f;

    private static readonly Regex _hrefRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline);

    private readonly List<HyperlinkInfo> _hyperlinkInfoList = [];

    /// <summary>Draw test boxes over the links when the component starts.</summary>
    public bool _showTestBound = true;

    /// <summary>Raised with a link's target when the link is clicked.</summary>
    public event Action<string>? onClick;

    /// <summary>The links of the current text, as of the last mesh build.</summary>
    public IReadOnlyList<HyperlinkInfo> Hyperlinks
    {
        get
        {
            _ = Mesh;
            return _hyperlinkInfoList;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out var localPoint))
            return;
        foreach (var info in Hyperlinks)
        {
            foreach (var box in info.BoxList)
            {
                if (!box.Contains(localPoint)) continue;
                EngineConsole.Log("localPoint");
                onClick?.Invoke(info.Name);
                return;
            }
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        PopulateText(vh, GetOutputText(Text));
        InitHyperlinkBox(vh);
    }

    protected override void Start()
    {
        if (_showTestBound)
            AddVisibleBound();
    }

    /// <summary>Rebuilds the link list from <paramref name="text"/> and returns the text as drawn: each link replaced by its shown text.</summary>
    internal string GetOutputText(string text)
    {
        _hyperlinkInfoList.Clear();
        var output = new StringBuilder(text.Length);
        var readIndex = 0;
        foreach (Match match in _hrefRegex.Matches(text))
        {
            output.Append(text, readIndex, match.Index - readIndex);
            var info = new HyperlinkInfo { Name = match.Groups[1].Value, StartIndex = DrawnGlyphs(output.ToString()) };
            output.Append(match.Groups[2].Value);
            info.EndIndex = DrawnGlyphs(output.ToString());
            _hyperlinkInfoList.Add(info);
            readIndex = match.Index + match.Length;
        }
        output.Append(text, readIndex, text.Length - readIndex);
        return output.ToString();
    }

    /// <summary>
    /// Computes each link's boxes from the mesh's quads: a quad left of the current box or below it starts a box
    /// on a new line, any other quad grows the box.
    /// </summary>
    internal void InitHyperlinkBox(VertexHelper mesh)
    {
        var vertices = mesh.Vertices;
        foreach (var info in _hyperlinkInfoList)
        {
            info.BoxList.Clear();
            if (vertices.Count <= info.StartIndex * 4) continue;
            var box = Bounds.At(vertices[info.StartIndex * 4].Position);
            for (var quad = info.StartIndex; quad < info.EndIndex && quad * 4 + 3 < vertices.Count; quad++)
            {
                var topLeft = vertices[quad * 4].Position;
                if (topLeft.X < box.Min.X || topLeft.Y >= box.Max.Y && quad > info.StartIndex)
                {
                    info.BoxList.Add(box.ToRect());
                    box = Bounds.At(topLeft);
                }
                for (var corner = 0; corner < 4; corner++)
                    box = box.Grown(vertices[quad * 4 + corner].Position);
            }
            info.BoxList.Add(box.ToRect());
        }
    }

    private void AddVisibleBound()
    {
        foreach (var info in _hyperlinkInfoList)
        {
            var color = new Color(GameRandom.Value, GameRandom.Value, GameRandom.Value, TestBoundAlpha);
            foreach (var rect in info.BoxList)
            {
                var bound = new GameObject(string.Format(CultureInfo.InvariantCulture, "GOBoundBox[{0}]", info.Name));
                var rt = bound.AddComponent<RectTransform>();
                rt.SetParent(Transform, keepWorld: false);
                rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
                rt.SizeDelta = rect.Size;
                rt.AnchoredPosition = rect.Position + rect.Size / 2 - RectTransform.Rect.Position;
                var image = bound.AddComponent<Image>();
                image.Color = color;
                image.RaycastTarget = false;
            }
        }
    }

    private int DrawnGlyphs(string richText) =>
        RichText.Parse(richText, new TextStyle(Color, false, FontSize), SupportRichText).Count(c => PlacedGlyph.Draws(c.Codepoint));

    private readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public static Bounds At(Vector3 point) => new(new Vector2(point.X, point.Y), new Vector2(point.X, point.Y));

        public Bounds Grown(Vector3 point) =>
            new(Vector2.Min(Min, new Vector2(point.X, point.Y)), Vector2.Max(Max, new Vector2(point.X, point.Y)));

        public Rect ToRect() => new(Min.X, Min.Y, Max.X - Min.X, Max.Y - Min.Y);
    }
}
