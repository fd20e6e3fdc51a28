using Engine;

namespace Zelvo;

/// <summary>One link of a text: its glyph range [StartIndex, EndIndex), its target and one box per line it covers.</summary>
public sealed class HyperlinkInfo
{
    public int StartIndex;
    public int EndIndex;
    public string Name = "";
    public readonly List<Rect> BoxList = [];
}
