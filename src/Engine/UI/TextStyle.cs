using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a run of characters is drawn: colour, bold and font size.</summary>
public readonly record struct TextStyle(Color Color, bool Bold, float Size);

/// <summary>One character of a parsed text with the style its markup gives it.</summary>
public readonly record struct StyledChar(int Codepoint, TextStyle Style);
