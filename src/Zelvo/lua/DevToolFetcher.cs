using Engine.Net;

namespace Zelvo;

/// <summary>
/// The developer tools' downloads: lists fetched by the web-error part of the download retry rule, and scripts
/// fetched once and accepted only with a valid detached signature. Only http and https addresses are fetched.
/// </summary>
internal sealed class DevToolFetcher(DownloadServices services, ScriptSignature signature)
{
    /// <summary>The longest list, script or signature accepted.</summary>
    public const long MaxBodyLength = 16 * 1024 * 1024;

    public static DevToolFetcher FromConfiguration() => new(DownloadServices.Shared, ScriptSignature.FromConfiguration());

    /// <summary>An absolute http or https address.</summary>
    /// <exception cref="ArgumentException">The text is not one.</exception>
    public static Uri WebUrl(string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps))
            return url;
        throw new ArgumentException($"\"{text}\" is not an http or https address", nameof(text));
    }

    /// <summary>"/"-joined segments, each escaped for an address.</summary>
    public static string EscapePath(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The body of a 200 answer; web errors are retried by the rule, each retry reported first.</summary>
    public async Task<byte[]> FetchListAsync(Uri url, Action<int, HttpFailureException> retrying)
    {
        for (var retries = 0; ; retries++)
        {
            try
            {
                return await FetchAsync(url).ConfigureAwait(false);
            }
            catch (HttpFailureException e) when (DownloadRetryRule.RetriesWebError(e.Failure, retries))
            {
                retrying(retries, e);
            }

            await Task.Delay(DownloadRetryRule.WaitBefore(retries + 1), services.Time).ConfigureAwait(false);
        }
    }

    /// <summary>The body of a 200 answer whose signature (the address + ".sig") verifies; one request each, no retry.</summary>
    /// <exception cref="SignatureException">The signature is missing, unreadable or wrong, or no key is configured.</exception>
    public async Task<byte[]> FetchSignedAsync(Uri url)
    {
        var content = await FetchAsync(url).ConfigureAwait(false);
        if (!signature.HasKey)
            throw new SignatureException("no cmd_public_key is configured, so no script can be trusted");
        byte[] detached;
        try
        {
            detached = await FetchAsync(new Uri(url.AbsoluteUri + ScriptSignature.Suffix)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpFailureException or UnexpectedAnswerException)
        {
            throw new SignatureException("the signature could not be fetched: " + e.Message);
        }

        return signature.Verify(content, detached) ? content : throw new SignatureException("the signature does not match");
    }

    /// <summary>The status text of a failed fetch for log lines.</summary>
    public static string Describe(Exception failure) => failure switch
    {
        HttpFailureException { StatusCode: { } code } http => http.StatusName + " " + code,
        HttpFailureException http => http.StatusName,
        _ => failure.Message,
    };

    private async Task<byte[]> FetchAsync(Uri url)
    {
        var answer = await services.Client.GetBytesAsync(url, MaxBodyLength).ConfigureAwait(false);
        return answer.StatusCode == 200 ? answer.Bytes : throw new UnexpectedAnswerException("status " + answer.StatusCode);
    }
}
