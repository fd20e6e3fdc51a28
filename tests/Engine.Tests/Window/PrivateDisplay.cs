using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests.Window;

/// <summary>A virtual display server of the test's own, with the default behaviour of resetting when its last client leaves.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private static readonly TimeSpan WaitBound = TimeSpan.FromSeconds(60);
    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public string Name { get; }

    public static PrivateDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The server picks a free display number and writes it to standard output once it accepts clients.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "64x64x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(WaitBound).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("The virtual display server did not start.");
        }
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    /// <summary>Stops the server the way it cleans up after itself (its lock file and socket); killed only if it does not stop.</summary>
    public void Dispose()
    {
        using (var terminate = Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]))
            terminate.WaitForExit(WaitBound);
        if (!server.WaitForExit(WaitBound)) server.Kill();
        server.WaitForExit(WaitBound);
        server.Dispose();
    }
}
