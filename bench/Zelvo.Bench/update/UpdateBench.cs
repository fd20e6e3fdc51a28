/*
 * Setup starts the server process, fills its tree with random objects plus an index naming them,
 * and writes a curl config listing the same objects by URL. Before each iteration the download
 * folders are emptied, then either curl or the updater fetches everything from the one base URL.
 * Both take their transfer limit from Parallel, and both throw on failure so that a broken run is
 * not timed as a fast one. Cleanup ends the server before it deletes the folder tree they all
 * share.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zelvo.Fixtures;

namespace Zelvo.Bench.Update;

/// <summary>
/// An update of 2,000 objects (200 MB) from a resource server on 127.0.0.1: the updater (index fetch, downloads
/// through the workers, check) against curl fetching the same object URLs with the same number of transfers in
/// flight, from the same server in the same run. The server runs as its own process, so it shares no thread pool
/// with the updater. Logging is off for the run, as curl's is. Needs curl on the PATH.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class UpdateBench
{
    private const int Objects = 2_000;
    private const int ObjectSize = 100 * 1024;
    private const int Parallel = 5;
    private const string IndexName = "bench";

    private string mRoot = "";
    private Process mServer = null!;
    private string mBaseUrl = "";
    private string mCurlConfig = "";

    private string Tree => mRoot + "/tree";

    private string Store => mRoot + "/store";

    private string CurlOutput => mRoot + "/curl";

    [GlobalSetup]
    public void Setup()
    {
        // Backslashes are replaced because the path ends up inside quoted strings of the curl
        // config, where a backslash starts an escape.
        mRoot = Directory.CreateTempSubdirectory("zelvo-update-bench-").FullName.Replace('\\', '/');
        var index = new IndexBuilder();
        // The fixed seed gives the same object bytes, and so the same object keys, in every run.
        var random = new Random(15);
        var urls = new List<string>(Objects);
        mServer = StartServer(Tree);
        // Blocks until the server prints its first line, which is taken as the base URL; null
        // means its output closed without one. The URLs built below need this, so the server
        // starts before the tree is filled.
        mBaseUrl = mServer.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server did not start");
        for (var i = 0; i < Objects; i++)
        {
            var content = new byte[ObjectSize];
            random.NextBytes(content);
            index.Add($"objects/{i}.bin", content);
            // An object's address comes from the SHA-1 of its content, not from its name in the
            // index, so curl asks for the stored objects directly.
            urls.Add(mBaseUrl + "/" + StoreBuilder.ObjectKey(SHA1.HashData(content)));
        }

        StoreBuilder.Persistent(Tree).PutIndex(IndexName, index);
        mCurlConfig = mRoot + "/curl.conf";
        // Each object adds two lines, a url and the output that belongs to it; curl pairs them in
        // order, so they must stay adjacent.
        File.WriteAllLines(mCurlConfig, urls.SelectMany((url, i) => new[] { $"url = \"{url}\"", $"output = \"{CurlOutput}/{i}.bin\"" }));
        RequireCurl();
        Log.Level = LogLevel.Off;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closing its input is the only signal the server gets to stop; the wait that follows
        // blocks until it has exited.
        mServer.StandardInput.Close();
        mServer.WaitForExit();
        mServer.Dispose();
        Directory.Delete(mRoot, recursive: true);
    }

    [IterationSetup]
    public void EmptyTheStores()
    {
        // Objects left from the previous iteration would spare the updater downloads. The folders
        // are created again at once because curl does not make missing output folders unless told
        // to.
        foreach (var folder in new[] { Store, CurlOutput, mRoot + "/cache" })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
        }
    }

    [Benchmark(Baseline = true)]
    public void CurlParallel()
    {
        // The --fail option makes an HTTP error count as a failure instead of saving the error
        // page as an object.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["--parallel", "--parallel-max", Parallel.ToString(System.Globalization.CultureInfo.InvariantCulture), "--silent", "--fail", "--config", mCurlConfig]))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0)
            throw new InvalidOperationException("curl failed with exit code " + curl.ExitCode);
    }

    [Benchmark]
    public void Updater()
    {
        var setting = new Setting { Root = Store, TempPath = mRoot + "/cache", ResServer = mBaseUrl };
        var updater = new Updater(new FileSystem(setting)) { Silent = true, MaxParallel = Parallel };
        updater.Add(IndexName);
        updater.Start();
        // Completion is polled, so the measured time can include a last sleep of a millisecond or
        // somewhat more.
        while (!updater.IsDone)
            Thread.Sleep(1);
        if (updater.State != Zelvo.Updater.Statement.Success)
            throw new InvalidOperationException("the update failed: " + updater.Dump());
    }

    private static Process StartServer(string folder)
    {
        // Redirecting the streams requires UseShellExecute to be false; input is redirected for
        // Cleanup to close, output for Setup to read the URL.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(BuiltProjects.Assembly("bench/Zelvo.Bench.Serve", "Zelvo.Bench.Serve.dll"));
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
    }

    private static void RequireCurl()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("curl", "--version") { RedirectStandardOutput = true })!;
            // Output is drained before the wait, since a child that fills its pipe would block and
            // never exit.
            probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start raises Win32Exception when the executable cannot be found; it is
            // turned into a message that says what to install.
            throw new InvalidOperationException("curl is needed for this benchmark (Debian: sudo apt-get install -y curl)", e);
        }
    }
}
