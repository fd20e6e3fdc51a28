/*
 * Wraps the body of an HTTP answer so that a stalled or broken download surfaces as an
 * HttpFailureException. The synchronous and array reads end in the Memory overload, which holds
 * the time-out and the error mapping. Nothing is kept between reads, and disposing the wrapper
 * disposes the inner stream.
 */
namespace Engine.Net;

/// <summary>
/// A read-only body stream that bounds each read by a time-out and reports network failures of a read as web errors
/// (<see cref="HttpFailureException"/>), not as I/O errors: a broken or cut-short body is a receive failure.
/// </summary>
internal sealed class TimedBodyStream(Stream inner, TimeSpan readTimeout, TimeProvider time) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Blocks the calling thread until the read ends; GetResult rethrows the original exception,
    /// not an AggregateException, so callers can catch HttpFailureException here too.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) =>
        ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // A new timer for each read bounds one wait, not the whole download: with a limit of 300
        // s, a body that yields bytes every 200 s does not time out.
        using var timer = new CancellationTokenSource(readTimeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, cancellationToken);
        try
        {
            return await inner.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            // Reached when the timer fired and the caller had not cancelled; the caller's own
            // cancellation passes through as OperationCanceledException.
            throw new HttpFailureException(HttpFailure.Timeout, $"No body bytes arrived within {readTimeout.TotalSeconds:0.###} s.");
        }
        catch (Exception error) when (error is IOException or HttpRequestException)
        {
            throw new HttpFailureException(HttpFailure.ReceiveFailure, "The body could not be received: " + error.Message, inner: error);
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
