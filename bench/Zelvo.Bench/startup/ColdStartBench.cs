using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Zelvo.Bench;

/// <summary>
/// Cold start of the packed game, run headless as a new process, until its console shows that the Lua module
/// "main" is required (consent already given, so the splash plays at once), against the start and end of a minimal
/// .NET console program. Both start through the same dotnet host.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class ColdStartBench
{
    private const string RequireMainLine = " |LuaModule Require main";
    private const string Configuration = "Release";

    private string player = "";
    private string hello = "";
    private string dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        player = Built(root, "src/Zelvo.Player", "Zelvo.Player.dll");
        hello = Built(root, "bench/Zelvo.Bench.Hello", "Zelvo.Bench.Hello.dll");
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
        using var process = Start(player, "--headless", "--data-dir", dataFolder, "--cache-dir", Path.Combine(dataFolder, "cache"));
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

    private static string Built(string root, string project, string assembly)
    {
        var path = Path.Combine(root, project, "bin", Configuration, "net10.0", assembly);
        return File.Exists(path) ? path : throw new FileNotFoundException($"Build {project} in {Configuration} first.", path);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Zelvo.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException("The benchmark runs inside the repository, below Zelvo.sln.");
    }
}
