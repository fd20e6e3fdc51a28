namespace Engine.Content;

/// <summary>An asynchronous content operation, moved on once per frame until it is done.</summary>
public abstract class ContentOperation : AsyncOperation
{
    /// <summary>Moves the operation on in this frame; true once it is done.</summary>
    internal abstract bool Advance();

    /// <summary>Finishes the operation now with whatever it has.</summary>
    internal void Done() => Complete();
}

/// <summary>The running bundle and asset operations; each frame moves every one of them on, side by side.</summary>
[WorldState]
internal static class ContentOperations
{
    private static readonly List<ContentOperation> Running = [];

    public static void Add(ContentOperation operation) => Running.Add(operation);

    public static void Remove(ContentOperation operation) => Running.Remove(operation);

    public static void Advance()
    {
        foreach (ContentOperation operation in Running.ToArray())
        {
            bool done;
            try
            {
                done = operation.Advance();
            }
            catch (Exception exception)
            {
                EngineConsole.LogException(exception);
                operation.Done();
                done = true;
            }
            if (done)
                Running.Remove(operation);
        }
    }

    public static void Reset() => Running.Clear();
}
