using Engine.Scripting;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
[ScriptFacing]
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
