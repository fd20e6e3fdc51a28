using Engine.Scripting;

namespace Engine.UI;

/// <summary>How a canvas is placed: over everything, or in front of a camera at its plane distance.</summary>
[ScriptFacing]
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }
