using Engine.Rendering;

namespace Engine.UI;

/// <summary>How immediate-mode text is drawn: its font size and its normal colour.</summary>
public sealed class GUIStyle
{
    public int FontSize { get; set; } = 14;
    public Color TextColor { get; set; } = Color.White;
}
