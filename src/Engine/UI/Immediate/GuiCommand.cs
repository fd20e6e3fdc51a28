using Engine.Rendering;

namespace Engine.UI;

/// <summary>One text drawn by the immediate-mode GUI this frame, in screen pixels.</summary>
public readonly record struct GuiCommand(Rect Rect, string Text, int FontSize, Color Color);
