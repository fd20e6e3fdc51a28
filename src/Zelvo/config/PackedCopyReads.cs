using Engine;

namespace Zelvo;

/// <summary>
/// Packed copies of configuration classes read ahead on worker threads; the next read of a class takes its copy.
/// The table itself belongs to the main thread.
/// </summary>
[WorldState(StateLifetime.Process, ResetMethod = nameof(ForgetAll))]
internal static class PackedCopyReads
{
    private static readonly Dictionary<Type, Task<IAppConfig?>> Reads = [];

    public static Task Start(Type type, Func<Type, IAppConfig?> read)
    {
        if (!Reads.TryGetValue(type, out var task))
            Reads[type] = task = Task.Run(() => read(type));
        return task;
    }

    /// <summary>
    /// The object read ahead for the class, waiting for it; null when none was started, when the class holds no packed
    /// copy or when the read failed, so that the caller reads the copy itself and meets the same failure.
    /// </summary>
    public static IAppConfig? Take(Type type)
    {
        if (!Reads.Remove(type, out var task))
            return null;
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static void Forget(Type type) => Reads.Remove(type);

    public static void ForgetAll() => Reads.Clear();
}
