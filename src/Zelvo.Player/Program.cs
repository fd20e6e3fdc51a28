namespace Zelvo.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine commandLine;
        try
        {
            commandLine = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (commandLine.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage(PlayerScenes.Names));
            return 0;
        }
        if (commandLine.Screenshot is { } screenshot && ScreenshotTarget.Problem(screenshot) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return ScreenshotTarget.UnusableExitCode;
        }
        PlayerServices.Configure(commandLine);
        if (commandLine.Headless)
            return HeadlessRun.Run(commandLine.Frames, commandLine.SceneName);
        return WindowRun.Run(commandLine);
    }
}
