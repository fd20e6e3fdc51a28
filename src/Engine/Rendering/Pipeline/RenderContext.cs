namespace Engine.Rendering;

/// <summary>Carries out executed command lists: the window draws them, a headless run records them.</summary>
public interface ICommandExecutor
{
    /// <summary>Runs the commands for the camera now; the list is reused afterwards, so keep no reference to it.</summary>
    void Execute(CameraFrame frame, IReadOnlyList<RenderCommand> commands, string name);

    /// <summary>Releases every temporary target still allocated after the camera's frame.</summary>
    void EndCamera(CameraFrame frame);
}

/// <summary>What a pass executes its command lists on, for one camera.</summary>
public sealed class RenderContext
{
    private readonly ICommandExecutor executor;
    private readonly CameraFrame frame;

    internal RenderContext(ICommandExecutor executor, CameraFrame frame)
    {
        this.executor = executor;
        this.frame = frame;
    }

    public void Execute(CommandList commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        executor.Execute(frame, commands.Commands.ToArray(), commands.Name);
    }
}
