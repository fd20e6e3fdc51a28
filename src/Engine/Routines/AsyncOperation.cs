namespace Engine;

/// <summary>Work that finishes over several frames. A routine that yields one resumes once it is done.</summary>
public abstract class AsyncOperation
{
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Raised once, with the operation, when it is done.</summary>
    public event Action<AsyncOperation>? Completed;

    protected void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
