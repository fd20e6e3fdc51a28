using Engine.Content;
using Engine.Net;

namespace Zelvo;

/// <summary>
/// The web loaders' transport: URLs of the packed application's files (<see cref="PackedUrl"/> + "/" + path) are read
/// from the packed archive; everything else goes to the engine's HTTP client.
/// </summary>
internal sealed class LoaderTransport(IWebTransport network) : IWebTransport
{
    /// <summary>Where the files packed in the installed application are, as a URL.</summary>
    public const string PackedUrl = "packed://assets";

    public Task<byte[]> GetBytesAsync(string url, CancellationToken cancellationToken)
    {
        if (!url.StartsWith(PackedUrl + "/", StringComparison.Ordinal))
            return network.GetBytesAsync(url, cancellationToken);
        var path = url[(PackedUrl.Length + 1)..];
        ContentPath.Check(path);
        return Task.Run(() => StreamingAssetsHelper.Load(path)
            ?? throw new HttpFailureException(HttpFailure.ProtocolError, "The packed application has no file " + path + ".", 404), cancellationToken);
    }
}
