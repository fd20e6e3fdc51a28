namespace Engine.Net;

/// <summary>
/// The download retry rule. A web error is retried while fewer than 3 retries were made, and without limit for receive
/// failure, keep-alive failure and time-out; an I/O error is retried while at most 2 retries were made. Retry n waits
/// n seconds. Retries of both kinds share one count.
/// </summary>
public static class DownloadRetryRule
{
    public const int WebRetries = 3;
    public const int IoRetries = 2;

    public static bool RetriesWebError(HttpFailure failure, int retriesMade) =>
        retriesMade < WebRetries || RetriesWithoutLimit(failure);

    public static bool RetriesIoError(int retriesMade) => retriesMade <= IoRetries;

    public static bool RetriesWithoutLimit(HttpFailure failure) =>
        failure is HttpFailure.ReceiveFailure or HttpFailure.KeepAliveFailure or HttpFailure.Timeout;

    /// <summary>The wait before retry number <paramref name="retry"/> (1 for the first retry).</summary>
    public static TimeSpan WaitBefore(int retry) => TimeSpan.FromSeconds(retry);
}
