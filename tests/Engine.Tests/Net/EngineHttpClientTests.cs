/*
 * Checks the HTTP client against a local test server that gives scripted answers, from whole
 * bodies to resets and silence. Each test registers an answer for a path, requests it, and looks
 * at the answer or at the failure class of the exception. The shared client runs on a fake clock,
 * so time-outs happen only when a test advances it, without real waiting. Failures can surface in
 * two places: from the request itself, or later while the body is read.
 */
using System.Net;
using Engine.Net;
using Microsoft.Extensions.Time.Testing;
using Engine.Fixtures.Net;

namespace Engine.Tests.Net;

public sealed class EngineHttpClientTests : IDisposable
{
    /// <summary>
    /// The multiplication wraps within a byte, giving a pattern that repeats only every 256 bytes,
    /// so lost or shifted data shows up in the comparison.
    /// </summary>
    private static readonly byte[] Body = [.. Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7))];

    private readonly HttpTestServer mServer = new();
    private readonly FakeTimeProvider time = new();
    private readonly EngineHttpClient mClient;

    public EngineHttpClientTests() => mClient = new EngineHttpClient(new HttpClientOptions { Time = time });

    public void Dispose()
    {
        mClient.Dispose();
        mServer.Dispose();
    }

    [Fact]
    public async Task Streams_the_body_of_a_successful_answer()
    {
        mServer.Answer("/a/b.bin", HttpTestAnswer.Bytes(Body));

        using var answer = await mClient.GetAsync(mServer.Url("/a/b.bin"));
        using var copy = new MemoryStream();
        await answer.Body.CopyToAsync(copy);

        Assert.Equal(200, answer.StatusCode);
        Assert.Equal(Body.Length, answer.ContentLength);
        Assert.Equal(Body, copy.ToArray());
    }

    /// <summary>
    /// Only an HTTP error status carries a status code; failures without a usable answer leave it
    /// null. A connection closed without an answer and one that is reset fall into different
    /// classes.
    /// </summary>
    [Theory]
    [InlineData("404", HttpFailure.ProtocolError, 404)]
    [InlineData("500", HttpFailure.ProtocolError, 500)]
    [InlineData("close", HttpFailure.KeepAliveFailure, null)]
    [InlineData("reset", HttpFailure.ReceiveFailure, null)]
    [InlineData("garbage", HttpFailure.Other, null)]
    public async Task Classifies_a_failed_answer(string fault, HttpFailure expected, int? statusCode)
    {
        mServer.Answer("/x", fault switch
        {
            "404" => HttpTestAnswer.Status(404),
            "500" => HttpTestAnswer.Status(500),
            "close" => HttpTestAnswer.Close(),
            "reset" => HttpTestAnswer.ResetAtOnce(),
            _ => HttpTestAnswer.Garbage(),
        });

        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => mClient.GetAsync(mServer.Url("/x")));

        Assert.Equal(expected, failure.Failure);
        Assert.Equal(statusCode, failure.StatusCode);
        Assert.Equal(expected.Name(), failure.StatusName);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("truncated")]
    public async Task A_body_that_breaks_off_is_a_receive_failure(string fault)
    {
        mServer.Answer("/x", fault == "reset" ? HttpTestAnswer.ResetMidBody(Body, 1000) : HttpTestAnswer.Truncated(Body, 1000));

        // The request succeeds because the headers arrive intact; the break shows only when the
        // body is copied.
        using var answer = await mClient.GetAsync(mServer.Url("/x"));
        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => answer.Body.CopyToAsync(Stream.Null));

        Assert.Equal(HttpFailure.ReceiveFailure, failure.Failure);
    }

    [Fact]
    public async Task Nothing_listening_is_a_connect_failure()
    {
        // Takes just the port of an end point on which nothing listens, so the connect is refused
        // rather than left waiting.
        var port = LoopbackServer.UnusedEndPoint().Port;

        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => mClient.GetAsync(new Uri($"http://127.0.0.1:{port}/x")));

        Assert.Equal(HttpFailure.Connect, failure.Failure);
    }

    [Fact]
    public async Task An_unknown_host_is_a_name_resolution_failure()
    {
        // The top-level name "invalid" is reserved and never resolves, so the lookup is sure to
        // fail.
        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => mClient.GetAsync(new Uri("http://no-such-host.invalid/x")));

        Assert.Equal(HttpFailure.NameResolution, failure.Failure);
    }

    [Fact]
    public async Task A_server_that_does_not_answer_times_out_on_the_answer_clock()
    {
        mServer.Answer("/slow", HttpTestAnswer.Silence());

        var pending = mClient.GetAsync(mServer.Url("/slow"));
        // Makes sure the request has reached the server before the clock moves; the 100 seconds
        // then run out while the client waits for an answer.
        mServer.WaitForRequests(1);
        time.Advance(TimeSpan.FromSeconds(99));
        Assert.False(pending.IsCompleted);
        time.Advance(TimeSpan.FromSeconds(1));

        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => pending);
        Assert.Equal(HttpFailure.Timeout, failure.Failure);
    }

    [Fact]
    public async Task A_body_read_that_gets_nothing_times_out_on_the_read_clock()
    {
        mServer.Answer("/stall", HttpTestAnswer.StallBody(Body, 10));
        using var answer = await mClient.GetAsync(mServer.Url("/stall"));
        var buffer = new byte[Body.Length];
        var first = await answer.Body.ReadAsync(buffer);
        Assert.InRange(first, 1, 10);
        // This gap lies between two reads and must not count. The next read gets its own full 300
        // seconds: still pending after 299, timed out one second later. The gap also exceeds the
        // 100-second answer limit, which therefore no longer applies once the answer is there.
        time.Advance(TimeSpan.FromSeconds(250));

        var pending = answer.Body.ReadAsync(buffer).AsTask();
        time.Advance(TimeSpan.FromSeconds(299));
        Assert.False(pending.IsCompleted);
        time.Advance(TimeSpan.FromSeconds(1));

        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => pending);
        Assert.Equal(HttpFailure.Timeout, failure.Failure);
    }

    /// <summary>
    /// The fake clock stands still here, so the caller's token is the only thing that can end the
    /// request. ThrowsAny also accepts derived types such as TaskCanceledException.
    /// </summary>
    [Fact]
    public async Task A_cancelled_caller_gets_a_cancellation_not_a_time_out()
    {
        mServer.Answer("/slow", HttpTestAnswer.Silence());
        using var cancel = new CancellationTokenSource();

        var pending = mClient.GetAsync(mServer.Url("/slow"), cancel.Token);
        mServer.WaitForRequests(1);
        await cancel.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    [Fact]
    public async Task Follows_redirects_to_the_final_answer()
    {
        // The first target is relative and the second absolute with status 301, so both forms have
        // to be followed.
        mServer.Answer("/r1", HttpTestAnswer.Redirect("/r2"));
        mServer.Answer("/r2", HttpTestAnswer.Redirect(mServer.BaseUrl + "/final", 301));
        mServer.Answer("/final", HttpTestAnswer.Text("done"));

        var answer = await mClient.GetBytesAsync(mServer.Url("/r1"), 100);

        Assert.Equal(200, answer.StatusCode);
        Assert.Equal("done"u8.ToArray(), answer.Bytes);
        Assert.Equal(["/r1", "/r2", "/final"], mServer.Requests);
    }

    [Fact]
    public async Task Stops_following_after_fifty_redirects_and_hands_back_the_last_answer()
    {
        // Registers more redirects than the client will follow, so its own limit ends the chain
        // and not a missing answer. The first request plus 50 followed ones make 51, and the
        // answer handed back is the redirect from /r50.
        for (var i = 0; i < 60; i++)
        {
            mServer.Answer($"/r{i}", HttpTestAnswer.Redirect($"/r{i + 1}"));
        }

        using var answer = await mClient.GetAsync(mServer.Url("/r0"));

        Assert.Equal((int)HttpStatusCode.Found, answer.StatusCode);
        Assert.Equal(51, mServer.Requests.Count);
    }

    /// <summary>
    /// The shared client does not allow file URLs. The rooted path is parsed as a file URL on Unix
    /// and as a relative one on Windows, and has to be refused either way.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/hostname")]
    [InlineData("/cmd/index.json")]
    public async Task Refuses_urls_other_than_http_and_https(string url)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => mClient.GetAsync(new Uri(url, UriKind.RelativeOrAbsolute)));
    }

    [Fact]
    public async Task Reads_file_urls_only_when_the_caller_allows_them()
    {
        var path = Path.Combine(Path.GetTempPath(), $"http-client-{Guid.NewGuid():N}.bin");
        await File.WriteAllBytesAsync(path, Body);
        try
        {
            using var files = new EngineHttpClient(new HttpClientOptions { AllowFileUrls = true });

            var answer = await files.GetBytesAsync(new Uri(path), Body.Length);
            // A missing file is reported through the client's own exception type, not as a file
            // system exception.
            var missing = await Assert.ThrowsAsync<HttpFailureException>(() => files.GetAsync(new Uri(path + ".missing")));

            Assert.Equal(Body, answer.Bytes);
            Assert.Equal(HttpFailure.Other, missing.Failure);
        }
        finally
        {
            // Removes the temporary file even when an assertion fails.
            File.Delete(path);
        }
    }

    /// <summary>
    /// The limit must hold whether the length is announced up front or only found out while
    /// reading. It is inclusive: one byte less than the body is refused, exactly its length is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Refuses_a_body_longer_than_the_limit(bool announced)
    {
        mServer.Answer("/big", announced ? HttpTestAnswer.Bytes(Body) : HttpTestAnswer.Unsized(Body));

        var failure = await Assert.ThrowsAsync<HttpFailureException>(() => mClient.GetBytesAsync(mServer.Url("/big"), Body.Length - 1));
        var whole = await mClient.GetBytesAsync(mServer.Url("/big"), Body.Length);

        Assert.Equal(HttpFailure.Other, failure.Failure);
        Assert.Equal(Body, whole.Bytes);
    }
}
