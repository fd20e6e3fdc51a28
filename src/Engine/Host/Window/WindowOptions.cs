namespace Engine.Host;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Player";

    /// <summary>Open without showing the window (tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames per second to hold; null follows <see cref="Application.TargetFrameRate"/> (60 when unset), 0 runs unlimited.</summary>
    public int? TargetFrameRate { get; init; }
}
