using Engine.Rendering;
using Engine.Scripting;

namespace Engine.Net;

/// <summary>
/// One GET of a URL whose whole body is kept, for bytes or for a picture. <see cref="Send"/> starts it on the
/// transport's threads; <see cref="IsDone"/> may be polled from the main thread. A failure is an HTTP error (an answer
/// of status 400 or higher), a network error (anything else the transport reports) or, for a picture, bytes that are no
/// PNG or JPEG picture; each leaves its text in <see cref="Error"/>. Dispose the request when done with it.
/// </summary>
[ScriptFacing]
public sealed class WebRequest : IDisposable
{
    [ProcessWide("the shared HTTP client; it holds no state of a world")]
    private static readonly Lazy<IWebTransport> SharedTransport =
        new(() => new HttpWebTransport(new EngineHttpClient(new HttpClientOptions { AllowFileUrls = true })));

    private readonly IWebTransport transport;
    private readonly bool picture;
    private readonly CancellationTokenSource cancel = new();
    private readonly Lock gate = new();
    private volatile bool isDone;
    private DecodedImage? decoded;
    private Texture2D? texture;
    private bool sent;

    private WebRequest(string url, bool picture, bool readable, IWebTransport? transport)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        this.picture = picture;
        IsReadable = readable;
        this.transport = transport ?? SharedTransport.Value;
    }

    /// <summary>The transport requests use when none is given: the engine's HTTP client, with "file://" URLs allowed.</summary>
    public static IWebTransport DefaultTransport => SharedTransport.Value;

    public string Url { get; }

    /// <summary>Whether the picture's pixels are meant to stay readable; textures here always keep their pixels on the CPU.</summary>
    public bool IsReadable { get; }

    public bool IsDone => isDone;

    public bool IsHttpError { get; private set; }

    public bool IsNetworkError { get; private set; }

    /// <summary>The answer's status for an HTTP error, else 0.</summary>
    public int ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The downloaded body once done without a transfer failure; null before and after a failure.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body read as UTF-8.</summary>
    public string? Text => Bytes is null ? null : System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>A picture request's texture, made on first read from the decoded picture; null otherwise.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (texture is null && decoded is { } image)
            {
                texture = new Texture2D(2, 2, TextureFormat.RGB24);
                texture.SetDecoded(image);
            }
            return texture;
        }
    }

    public static WebRequest Get(string url, IWebTransport? transport = null) => new(url, false, false, transport);

    /// <summary>A request whose body must be a PNG or JPEG picture, decoded into <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url, bool readable, IWebTransport? transport = null) => new(url, true, readable, transport);

    /// <summary>Starts the transfer once; later calls do nothing.</summary>
    public void Send()
    {
        if (sent)
            return;
        sent = true;
        Task<byte[]> fetch;
        try
        {
            fetch = transport.GetBytesAsync(Url, cancel.Token);
        }
        catch (Exception e) when (e is ArgumentException or HttpFailureException)
        {
            fetch = Task.FromException<byte[]>(e);
        }
        fetch.ContinueWith(Complete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Stops a transfer under way and drops what was fetched.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            cancel.Cancel();
            Bytes = null;
            decoded = null;
            texture = null;
        }
    }

    private void Complete(Task<byte[]> fetch)
    {
        if (fetch.IsCompletedSuccessfully)
            Accept(fetch.Result);
        else
            Fail(fetch.Exception?.InnerException ?? new OperationCanceledException());
        isDone = true;
    }

    private void Accept(byte[] bytes)
    {
        DecodedImage? image = picture ? ImageCodec.Decode(bytes) : null;
        lock (gate)
        {
            if (cancel.IsCancellationRequested)
            {
                Error = "The request was disposed.";
                return;
            }
            Bytes = bytes;
            decoded = image;
            if (picture && image is null)
                Error = "The download is not a PNG or JPEG picture.";
        }
    }

    private void Fail(Exception error)
    {
        if (error is HttpFailureException { Failure: HttpFailure.ProtocolError } http)
        {
            IsHttpError = true;
            ResponseCode = http.StatusCode ?? 0;
        }
        else
        {
            IsNetworkError = true;
        }
        Error = error is HttpFailureException failure ? failure.StatusName + ": " + failure.Message : error.Message;
    }
}
