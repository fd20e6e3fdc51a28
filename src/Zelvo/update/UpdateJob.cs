namespace Zelvo;

/// <summary>The working state of one run of an updater, so that a later run never shares it.</summary>
internal sealed class UpdateJob(int generation, bool confirmed)
{
    private readonly TaskCompletionSource mConfirmed = NewConfirmation(confirmed);
    private long mTotalSize;
    private int ended;

    /// <summary>The admission round the job was counted in; a reset of the queue starts a new one.</summary>
    public int Generation { get; } = generation;

    public CancellationTokenSource Cancel { get; } = new();

    /// <summary>The workers of the objects this job downloads, by hashed path.</summary>
    public Dictionary<string, Worker> Downloaded { get; } = new(StringComparer.Ordinal);

    /// <summary>The job and its completion step; none until it was started.</summary>
    public Task? MainTask { get; set; }

    public long TotalSize
    {
        get => Interlocked.Read(ref mTotalSize);
        set => Interlocked.Exchange(ref mTotalSize, value);
    }

    public Task Confirmed => mConfirmed.Task;

    public void Confirm() => mConfirmed.TrySetResult();

    /// <summary>True once only: for the caller that takes the job's end step.</summary>
    public bool TakeEnd() => Interlocked.Exchange(ref ended, 1) == 0;

    private static TaskCompletionSource NewConfirmation(bool confirmed)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (confirmed)
            source.SetResult();
        return source;
    }
}
