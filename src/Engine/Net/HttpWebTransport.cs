namespace Engine.Net;

/// <summary>Fetches http, https and "file://" URLs through the engine's HTTP client, refusing bodies over a size cap.</summary>
public sealed class HttpWebTransport(EngineHttpClient client, long maxBodyBytes = HttpWebTransport.DefaultMaxBodyBytes) : IWebTransport
{
    /// <summary>The largest body fetched by default: 128 MiB.</summary>
    public const long DefaultMaxBodyBytes = 128L << 20;

    public async Task<byte[]> GetBytesAsync(string url, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
            throw new ArgumentException($"\"{url}\" is not an absolute URL.", nameof(url));
        HttpBytes answer = await client.GetBytesAsync(parsed, maxBodyBytes, cancellationToken).ConfigureAwait(false);
        return answer.Bytes;
    }
}
