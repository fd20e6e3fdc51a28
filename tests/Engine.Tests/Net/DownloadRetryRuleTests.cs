/*
 * Pins down when a failed download is tried again and how long it waits first, using fixed inputs
 * on the static rule.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class DownloadRetryRuleTests
{
    /// <summary>
    /// The count is of retries already made: 2 still allows a third, 3 does not. Receive failures,
    /// keep-alive failures and time-outs have no such limit, as the rows with 3, 40 and 1000 show.
    /// </summary>
    [Theory]
    [InlineData(HttpFailure.ProtocolError, 0, true)]
    [InlineData(HttpFailure.ProtocolError, 2, true)]
    [InlineData(HttpFailure.ProtocolError, 3, false)]
    [InlineData(HttpFailure.Connect, 3, false)]
    [InlineData(HttpFailure.NameResolution, 3, false)]
    [InlineData(HttpFailure.Other, 3, false)]
    [InlineData(HttpFailure.ReceiveFailure, 3, true)]
    [InlineData(HttpFailure.KeepAliveFailure, 40, true)]
    [InlineData(HttpFailure.Timeout, 1000, true)]
    public void Web_errors_retry_three_times_except_the_unlimited_classes(HttpFailure failure, int retriesMade, bool retried)
    {
        Assert.Equal(retried, DownloadRetryRule.RetriesWebError(failure, retriesMade));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Io_errors_retry_while_at_most_two_retries_were_made(int retriesMade, bool retried)
    {
        Assert.Equal(retried, DownloadRetryRule.RetriesIoError(retriesMade));
    }

    /// <summary>
    /// The wait grows by one second per retry, so retry 3 waits 3000 ms; at 12 it is still not
    /// capped.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(3, 3000)]
    [InlineData(12, 12000)]
    public void Retry_n_waits_n_seconds(int retry, int milliseconds)
    {
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), DownloadRetryRule.WaitBefore(retry));
    }
}
