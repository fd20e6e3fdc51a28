namespace Zelvo;

/// <summary>A start-up that cannot go on: the problem, the file or module it concerns and the cause's message.</summary>
public sealed record StartupError(StartupProblem Problem, string File, string Reason)
{
    /// <summary>The problem in a few words.</summary>
    public string Title => Problem switch
    {
        StartupProblem.PackedArchive => "The packed game data cannot be read",
        StartupProblem.Content => "The game's content cannot be mounted",
        StartupProblem.Scene => "A scene of the game cannot be loaded",
        _ => "The game's scripts cannot start",
    };

    /// <summary>The message line of the log and the text of the error screen.</summary>
    public override string ToString() => $"{Title}: {File}: {Reason}";
}
