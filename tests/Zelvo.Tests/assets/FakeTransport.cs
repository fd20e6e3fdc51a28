using Engine;
using Engine.Net;

namespace Zelvo.Tests.assets;

/// <summary>
/// A scripted network: per URL a body, a number of failures before it is served, or a hold until the test releases it.
/// Unknown URLs fail as unreachable. Every request is recorded with the frame and the real time it was made at.
/// </summary>
internal sealed class FakeTransport : IWebTransport
{
    private readonly Dictionary<string, (byte[] Body, int Failures)> served = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TaskCompletionSource<byte[]>> held = new(StringComparer.Ordinal);

    public List<(string Url, int Frame, float RealTime)> Requests { get; } = [];

    public void Serve(string url, byte[] body, int failures = 0) => served[url] = (body, failures);

    public void Fail(string url, int status) => served[url] = ([], -status);

    /// <summary>Requests of the URL wait until <see cref="Release"/>.</summary>
    public void Hold(string url) => held[url] = new TaskCompletionSource<byte[]>();

    public void Release(string url, byte[] body) => held[url].SetResult(body);

    public int CountOf(string url) => Requests.Count(r => r.Url == url);

    public Task<byte[]> GetBytesAsync(string url, CancellationToken cancellationToken)
    {
        Requests.Add((url, Time.FrameCount, Time.RealTime));
        if (this.held.TryGetValue(url, out var held)) return held.Task;
        if (!this.served.TryGetValue(url, out var served)) throw new HttpFailureException(HttpFailure.Connect, "unreachable " + url);
        if (served.Failures < 0) throw new HttpFailureException(HttpFailure.ProtocolError, "status " + -served.Failures, -served.Failures);
        if (served.Failures > 0)
        {
            this.served[url] = (served.Body, served.Failures - 1);
            throw new HttpFailureException(HttpFailure.ReceiveFailure, "cut short");
        }
        return Task.FromResult(served.Body);
    }
}
