using Engine.Fixtures;
using Engine.Fixtures.Net;
using Engine.Net;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Update;

/// <summary>
/// A file-system sandbox with a resource server on 127.0.0.1 that serves the folder <see cref="ServerRoot"/> (filled
/// through <see cref="Server"/>'s store builder), downloads through a real client, and retry waits that end at once.
/// </summary>
public sealed class UpdateSandbox : IDisposable
{
    /// <param name="clock">The clock of the downloads; by default its waits end at once (<see cref="Time"/>).</param>
    public UpdateSandbox(TimeProvider? clock = null)
    {
        Clock = clock ?? Time;
        Directory.CreateDirectory(ServerRoot);
        Http.ServeFolder(ServerRoot);
        Server = StoreBuilder.Persistent(ServerRoot);
    }

    public VfsSandbox Box { get; } = new();

    public HttpTestServer Http { get; } = new();

    public InstantTime Time { get; } = new();

    public TimeProvider Clock { get; }

    public EngineHttpClient Client { get; } = new();

    public string ServerRoot => Box.Outside + "/server";

    /// <summary>The resource server's store.</summary>
    public StoreBuilder Server { get; }

    public CapturingLog Log => Box.Log;

    public FileSystem NewFileSystem()
    {
        var setting = Box.NewSetting();
        setting.ResServer = Http.BaseUrl;
        return new FileSystem(setting) { Downloads = new DownloadServices(Client, Clock) };
    }

    /// <summary>Waits (boundedly) until <paramref name="condition"/> holds.</summary>
    public static void WaitUntil(Func<bool> condition) =>
        Assert.True(Completion.Until(condition), "the condition did not come true");

    /// <summary>The request target of a store key ("vkd/objects/..").</summary>
    public static string Target(string key) => "/" + key;

    public void Dispose()
    {
        Client.Dispose();
        Http.Dispose();
        Box.Dispose();
    }
}
