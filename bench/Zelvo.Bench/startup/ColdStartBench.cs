using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Zelvo.Bench;

/// <summary>
/// Cold start of the packed game, run headless as a new process, until its console shows that the Lua module
/// "main" is required (consent already given, so the splash plays at once), against the start and end of a minimal
/// .NET console program. Both start through the same dotnet host. The run is given a frame count, so its frames go
/// as fast as they can instead of being paced at 60 a second: the splash's two seconds pass in stepped time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class ColdStartBench
{
    private const string RequireMainLine = " |LuaModule Require main";

    private string player = "";
    private string hello = "";
    private string dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        player = BuiltProjects.Assembly("src/Zelvo.Player", "Zelvo.Player.dll");
        hello = BuiltProjects.Assembly("bench/Zelvo.Bench.Hello", "Zelvo.Bench.Hello.dll");
        dataFolder = Directory.CreateTempSubdirectory("zelvo-cold-start-").FullName;
        File.WriteAllText(Path.Combine(dataFolder, "preferences.json"), """{"ints":{"GameProtocol":1}}""");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dataFolder, recursive: true);

    [Benchmark(Baseline = true)]
    public void MinimalConsoleProgram()
    {
        using var process = Start(hello);
        process.StandardError.ReadToEnd();
        process.WaitForExit();
    }

    [Benchmark]
    public void PackedGameUntilMainIsRequired()
    {
        using var process = Start(player, "--headless", "--frames", "100000", "--data-dir", dataFolder, "--cache-dir", Path.Combine(dataFolder, "cache"));
        try
        {
            while (process.StandardError.ReadLine() is { } line)
                if (line.EndsWith(RequireMainLine, StringComparison.Ordinal)) return;
            throw new InvalidOperationException("The player ended without requiring \"main\".");
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    private static Process Start(string assembly, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = false, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
    }
}
