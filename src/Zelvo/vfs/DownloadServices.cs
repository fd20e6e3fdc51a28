using Engine;
using Engine.Net;

namespace Zelvo;

/// <summary>What downloads of a file system go through: the HTTP client and the clock of the retry waits and time-outs.</summary>
public sealed class DownloadServices(EngineHttpClient client, TimeProvider time)
{
    [ProcessWide("one connection pool serves every download of the process; it holds no world state")]
    private static readonly DownloadServices SharedServices = new(new EngineHttpClient(), TimeProvider.System);

    /// <summary>The process's client on the system clock.</summary>
    public static DownloadServices Shared => SharedServices;

    public EngineHttpClient Client { get; } = client;

    public TimeProvider Time { get; } = time;
}
