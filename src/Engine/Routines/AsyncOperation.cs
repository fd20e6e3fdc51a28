namespace Engine;

/// <summary>Work that finishes over several frames. A routine that yields one resumes once it is done.</summary>
public abstract class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>From 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    protected void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? completed = _completed;
        _completed = null;
        if (completed is null)
            return;
        foreach (Action<AsyncOperation> handler in completed.GetInvocationList().Cast<Action<AsyncOperation>>())
        {
            try
            {
                handler(this);
            }
            catch (Exception exception)
            {
                EngineConsole.LogException(exception);
            }
        }
    }
}
