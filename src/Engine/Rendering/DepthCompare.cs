namespace Engine.Rendering;

/// <summary>Depth test functions, numbered as the "_ZTest" material value gives them.</summary>
public enum DepthCompare
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
