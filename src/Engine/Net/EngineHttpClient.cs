namespace Engine.Net;

/// <summary>
/// The engine's HTTP client for downloads: a plain GET (no headers of its own) whose answer body is streamed. It
/// follows redirects up to a limit, bounds the wait for the answer and each body read by time-outs, and reports every
/// failed request as an <see cref="HttpFailureException"/> with its failure class; answers of status 400 and higher
/// are failures of class <see cref="HttpFailure.ProtocolError"/>. Only http and https URLs are fetched, and "file://"
/// URLs as well when the options allow them. Safe for use by many threads at once.
/// </summary>
public sealed class EngineHttpClient : IDisposable
{
    private readonly HttpClient client;
    private readonly HttpClientOptions options;

    public EngineHttpClient(HttpClientOptions? options = null)
    {
        this.options = options ?? new HttpClientOptions();
        ArgumentOutOfRangeException.ThrowIfLessThan(this.options.MaxRedirects, 1, nameof(options));
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = this.options.MaxRedirects,
            UseCookies = false,
            UseProxy = false,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpClientOptions Options => options;

    /// <summary>Sends a GET and returns the answer once its headers arrived; the caller reads and disposes it.</summary>
    /// <exception cref="ArgumentException">The URL is not absolute or its scheme is not allowed.</exception>
    /// <exception cref="HttpFailureException">The request failed.</exception>
    public Task<HttpAnswer> GetAsync(Uri url, CancellationToken cancellationToken = default)
    {
        CheckUrl(url);
        return url.IsFile ? Task.FromResult(OpenFile(url)) : GetHttpAsync(url, cancellationToken);
    }

    /// <summary>Sends a GET and reads the whole body, refusing a body longer than <paramref name="maxLength"/> bytes.</summary>
    /// <exception cref="HttpFailureException">The request failed or the body is too long (class <see cref="HttpFailure.Other"/>).</exception>
    public async Task<HttpBytes> GetBytesAsync(Uri url, long maxLength, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        using var answer = await GetAsync(url, cancellationToken).ConfigureAwait(false);
        if (answer.ContentLength > maxLength)
        {
            throw TooLong(maxLength);
        }

        using var bytes = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await answer.Body.ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (bytes.Length + read > maxLength)
            {
                throw TooLong(maxLength);
            }

            bytes.Write(buffer, 0, read);
        }

        return new HttpBytes(answer.StatusCode, bytes.ToArray());
    }

    public void Dispose() => client.Dispose();

    private void CheckUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri)
        {
            throw new ArgumentException($"\"{url}\" is not an absolute URL.", nameof(url));
        }

        var allowed = url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps || (url.IsFile && options.AllowFileUrls);
        if (!allowed)
        {
            throw new ArgumentException($"The scheme of \"{url.GetLeftPart(UriPartial.Scheme)}\" is not allowed here.", nameof(url));
        }
    }

    private async Task<HttpAnswer> GetHttpAsync(Uri url, CancellationToken cancellationToken)
    {
        using var timer = new CancellationTokenSource(options.AnswerTimeout, options.Time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancellationToken);
        HttpResponseMessage response;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            throw new HttpFailureException(HttpFailure.Timeout, $"No answer arrived within {options.AnswerTimeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException error)
        {
            throw new HttpFailureException(HttpFailureClassifier.Classify(error), error.Message, inner: error);
        }

        try
        {
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                throw new HttpFailureException(
                    HttpFailure.ProtocolError, $"The server answered {status} {response.ReasonPhrase}.", status);
            }

            var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            var timed = new TimedBodyStream(body, options.ReadTimeout, options.Time);
            return new HttpAnswer(status, response.Content.Headers.ContentLength, timed, response);
        }
        catch
        {
            response.Dispose();
            throw;
        }
    }

    private static HttpAnswer OpenFile(Uri url)
    {
        try
        {
            var file = new FileStream(url.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.Asynchronous);
            return new HttpAnswer(200, file.Length, file, owner: null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new HttpFailureException(HttpFailure.Other, error.Message, inner: error);
        }
    }

    private static HttpFailureException TooLong(long maxLength) =>
        new(HttpFailure.Other, $"The body is longer than {maxLength} bytes.");
}
