namespace Engine;

/// <summary>Work that finishes over several frames. A routine that yields one resumes once it is done.</summary>
public abstract class AsyncOperation
{
    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; protected set; }

    protected void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
