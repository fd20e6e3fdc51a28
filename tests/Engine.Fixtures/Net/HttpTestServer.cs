using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Fixtures.Net;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with scripted answers per request path, for tests that need a real server:
/// plain files, status codes, redirects, and faults (no answer, resets, cut-short bodies, malformed answers).
/// Connections are kept alive between requests. Every request target is recorded in arrival order.
/// </summary>
public sealed class HttpTestServer : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;

    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly ConcurrentDictionary<string, HttpTestAnswer> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();
    private readonly ConcurrentBag<Socket> connections = [];
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim arrivals = new(0);
    private readonly Task acceptLoop;

    public HttpTestServer()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(512);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a closing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Answers requests for paths without an answer of their own; 404 unless set.</summary>
    public HttpTestAnswer Fallback { get; set; } = HttpTestAnswer.Status(404);

    /// <summary>The request targets received so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    public Uri Url(string path) => new(BaseUrl + path);

    /// <summary>Sets the answer for a request target ("/a/b", query included when there is one).</summary>
    public void Answer(string path, HttpTestAnswer answer) => answers[path] = answer;

    /// <summary>Serves the files below <paramref name="folder"/>, as they are when asked for, at "/" + their relative path.</summary>
    public void ServeFolder(string folder) => Fallback = HttpTestAnswer.FromFolder(folder);

    public int CountRequests(string path) => requests.Count(target => target == path);

    /// <summary>Waits until <paramref name="count"/> requests in all have arrived.</summary>
    public void WaitForRequests(int count)
    {
        while (requests.Count < count)
        {
            if (!arrivals.Wait(LoopbackServer.WaitBound))
            {
                throw new TimeoutException($"Only {requests.Count} of {count} requests arrived.");
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        foreach (var connection in connections)
        {
            connection.Dispose();
        }

        try
        {
            acceptLoop.Wait(LoopbackServer.WaitBound);
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket connection;
            try
            {
                connection = await listener.AcceptAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            connections.Add(connection);
            _ = Task.Run(() => ServeConnectionAsync(connection));
        }
    }

    private async Task ServeConnectionAsync(Socket connection)
    {
        try
        {
            using var stream = new NetworkStream(connection, ownsSocket: true);
            var reader = new RequestReader(stream);
            while (await reader.ReadTargetAsync(stop.Token).ConfigureAwait(false) is { } target)
            {
                requests.Enqueue(target);
                arrivals.Release();
                var answer = answers.TryGetValue(target, out var set) ? set : Fallback;
                var exchange = new HttpTestExchange(connection, stream, target, stop.Token);
                if (!await answer.Respond(exchange).ConfigureAwait(false))
                {
                    return;
                }
            }
        }
        catch (Exception error) when (error is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client or the test ended the connection.
        }
    }

    /// <summary>Reads request heads off one connection; request bodies are not expected.</summary>
    private sealed class RequestReader(Stream stream)
    {
        private readonly byte[] mBuffer = new byte[MaxHeaderBytes];
        private int filled;

        public async Task<string?> ReadTargetAsync(CancellationToken stop)
        {
            while (true)
            {
                var end = IndexOfHeadEnd();
                if (end >= 0)
                {
                    var head = Encoding.ASCII.GetString(mBuffer, 0, end);
                    Buffer.BlockCopy(mBuffer, end + 4, mBuffer, 0, filled - end - 4);
                    filled -= end + 4;
                    var requestLine = head.Split("\r\n", 2)[0].Split(' ');
                    return requestLine.Length == 3 ? requestLine[1] : throw new IOException("malformed request line");
                }

                if (filled == mBuffer.Length)
                {
                    throw new IOException("request head too long");
                }

                var read = await stream.ReadAsync(mBuffer.AsMemory(filled), stop).ConfigureAwait(false);
                if (read == 0)
                {
                    return null;
                }

                filled += read;
            }
        }

        private int IndexOfHeadEnd() => mBuffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
    }
}

/// <summary>One request being answered: the connection, its stream and the request target.</summary>
public sealed record HttpTestExchange(Socket Socket, Stream Stream, string Target, CancellationToken Stop)
{
    public Task WriteAsync(string text) => WriteAsync(Encoding.ASCII.GetBytes(text));

    public async Task WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        await Stream.WriteAsync(bytes, Stop).ConfigureAwait(false);
        await Stream.FlushAsync(Stop).ConfigureAwait(false);
    }

    public Task WriteHeadAsync(int status, long? contentLength, string extraHeaders = "") =>
        WriteAsync($"HTTP/1.1 {status} {Reason(status)}\r\n"
            + (contentLength is { } length ? $"Content-Length: {length}\r\n" : "")
            + extraHeaders + "\r\n");

    /// <summary>Ends the connection with a reset instead of an orderly close.</summary>
    public void Reset()
    {
        Socket.LingerState = new LingerOption(true, 0);
        Socket.Close();
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}

/// <summary>
/// How the server answers one request. <see cref="Respond"/> returns whether the connection stays open for the next
/// request.
/// </summary>
public sealed class HttpTestAnswer(Func<HttpTestExchange, Task<bool>> respond)
{
    public Func<HttpTestExchange, Task<bool>> Respond { get; } = respond;

    public static HttpTestAnswer Bytes(byte[] body, int status = 200) => new(async exchange =>
    {
        await exchange.WriteHeadAsync(status, body.Length).ConfigureAwait(false);
        await exchange.WriteAsync(body).ConfigureAwait(false);
        return true;
    });

    public static HttpTestAnswer Text(string body, int status = 200) => Bytes(Encoding.UTF8.GetBytes(body), status);

    public static HttpTestAnswer File(string path) => new(async exchange =>
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.Asynchronous);
        await exchange.WriteHeadAsync(200, file.Length).ConfigureAwait(false);
        await file.CopyToAsync(exchange.Stream, exchange.Stop).ConfigureAwait(false);
        await exchange.Stream.FlushAsync(exchange.Stop).ConfigureAwait(false);
        return true;
    });

    /// <summary>Sends the body without announcing its length and closes the connection after it.</summary>
    public static HttpTestAnswer Unsized(byte[] body) => new(async exchange =>
    {
        await exchange.WriteHeadAsync(200, null, "Connection: close\r\n").ConfigureAwait(false);
        await exchange.WriteAsync(body).ConfigureAwait(false);
        return false;
    });

    public static HttpTestAnswer Status(int status) => Bytes([], status);

    /// <summary>The file at the request target below <paramref name="folder"/>, or 404 when there is none.</summary>
    public static HttpTestAnswer FromFolder(string folder) => new(exchange =>
    {
        var path = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(exchange.Target.TrimStart('/'))));
        var inside = path.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return (inside && System.IO.File.Exists(path) ? File(path) : Status(404)).Respond(exchange);
    });

    public static HttpTestAnswer Redirect(string location, int status = 302) => new(async exchange =>
    {
        await exchange.WriteHeadAsync(status, 0, $"Location: {location}\r\n").ConfigureAwait(false);
        return true;
    });

    /// <summary>Sends nothing until the server is disposed.</summary>
    public static HttpTestAnswer Silence() => new(async exchange =>
    {
        await Task.Delay(Timeout.Infinite, exchange.Stop).ConfigureAwait(false);
        return false;
    });

    /// <summary>
    /// Sends the head and the first <paramref name="sent"/> bytes of the body, then nothing until <paramref name="release"/>
    /// ends (or the server is disposed), and then resets the connection.
    /// </summary>
    public static HttpTestAnswer StallBody(byte[] body, int sent, Task? release = null) => new(async exchange =>
    {
        await exchange.WriteHeadAsync(200, body.Length).ConfigureAwait(false);
        await exchange.WriteAsync(body.AsMemory(0, sent)).ConfigureAwait(false);
        await (release ?? Task.Delay(Timeout.Infinite)).WaitAsync(exchange.Stop).ConfigureAwait(false);
        exchange.Reset();
        return false;
    });

    /// <summary>Closes the connection as soon as the request arrived, answering nothing.</summary>
    public static HttpTestAnswer Close() => new(_ => Task.FromResult(false));

    /// <summary>Resets the connection as soon as the request arrived.</summary>
    public static HttpTestAnswer ResetAtOnce() => new(exchange =>
    {
        exchange.Reset();
        return Task.FromResult(false);
    });

    /// <summary>Sends the head and the first <paramref name="sent"/> bytes of the body, then resets the connection.</summary>
    public static HttpTestAnswer ResetMidBody(byte[] body, int sent) => new(async exchange =>
    {
        await exchange.WriteHeadAsync(200, body.Length).ConfigureAwait(false);
        await exchange.WriteAsync(body.AsMemory(0, sent)).ConfigureAwait(false);
        exchange.Reset();
        return false;
    });

    /// <summary>Announces the whole body's length, sends the first <paramref name="sent"/> bytes and closes.</summary>
    public static HttpTestAnswer Truncated(byte[] body, int sent) => new(async exchange =>
    {
        await exchange.WriteHeadAsync(200, body.Length).ConfigureAwait(false);
        await exchange.WriteAsync(body.AsMemory(0, sent)).ConfigureAwait(false);
        return false;
    });

    /// <summary>Answers with bytes that are not HTTP.</summary>
    public static HttpTestAnswer Garbage() => new(async exchange =>
    {
        await exchange.WriteAsync("this is not an answer\r\n\r\n").ConfigureAwait(false);
        return false;
    });

    /// <summary>Waits for <paramref name="gate"/> (or the server's end), then answers with <paramref name="answer"/>.</summary>
    public static HttpTestAnswer After(Task gate, HttpTestAnswer answer) => new(async exchange =>
    {
        await gate.WaitAsync(exchange.Stop).ConfigureAwait(false);
        return await answer.Respond(exchange).ConfigureAwait(false);
    });

    /// <summary>Answers the first <paramref name="failures"/> requests with <paramref name="failure"/>, then with <paramref name="then"/>.</summary>
    public static HttpTestAnswer FailFirst(int failures, HttpTestAnswer failure, HttpTestAnswer then)
    {
        var seen = 0;
        return new(exchange => Interlocked.Increment(ref seen) <= failures ? failure.Respond(exchange) : then.Respond(exchange));
    }
}
