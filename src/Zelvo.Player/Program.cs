/*
 * Turns the command line into one run of the player and returns that run's result as the process
 * exit code. Parsing, help, the screenshot check and the folder set-up come in that order, and
 * each can end the run early. Only then does control pass to the headless or the windowed run.
 */
using Engine;

namespace Zelvo.Player;

public static class Program
{
    /// <summary>The persistent data or cache folder cannot be made or written.</summary>
    public const int UnusableFoldersExitCode = 9;

    public static int Main(string[] args) => Run(args, FolderWriteProbe.Problem);

    /// <summary>Runs the player; <paramref name="writeProblem"/> tells why a data or cache folder cannot be written.</summary>
    internal static int Run(string[] args, Func<string, string?> writeProblem)
    {
        CommandLine commandLine;
        try
        {
            commandLine = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            // Has the same value as PlayerScenes.UnknownSceneExitCode, so only the message tells
            // the two apart.
            return 2;
        }
        if (commandLine.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage(PlayerScenes.Names));
            return 0;
        }
        // Checked before the services are set up, so a bad path ends the run with no log file
        // begun.
        if (commandLine.Screenshot is { } screenshot && ScreenshotTarget.Problem(screenshot) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ScreenshotTarget.UnusableExitCode;
        }
        try
        {
            PlayerServices.Configure(commandLine, writeProblem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{PlayerIdentity.Title} cannot use its folders: {e.Message} Pass --data-dir and --cache-dir with folders it may write.");
            return UnusableFoldersExitCode;
        }
        if (commandLine.Headless)
            return HeadlessRun.Run(commandLine.Frames, commandLine.SceneName, commandLine.PipelineName);
        return WindowRun.Run(commandLine);
    }
}
