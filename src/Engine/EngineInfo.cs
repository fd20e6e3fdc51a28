namespace Engine;

/// <summary>Names the engine layer's assembly for the projects that build on it.</summary>
public static class EngineInfo
{
    public const string Name = "Engine";
}
