namespace Zelvo.Player;

/// <summary>The exit codes of a run whose start-up could not go on.</summary>
internal static class StartupExitCodes
{
    public const int PackedArchive = 5;
    public const int Content = 6;
    public const int MainModule = 7;
    public const int Scene = 10;

    public static int Of(StartupProblem problem) => problem switch
    {
        StartupProblem.PackedArchive => PackedArchive,
        StartupProblem.Content => Content,
        StartupProblem.Scene => Scene,
        _ => MainModule,
    };
}
