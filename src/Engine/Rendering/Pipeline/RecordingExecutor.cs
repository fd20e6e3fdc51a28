namespace Engine.Rendering;

/// <summary>One executed command list: the camera it ran for, its name and a copy of its commands.</summary>
public sealed record ExecutedCommands(Camera Camera, string Name, IReadOnlyList<RenderCommand> Commands);

/// <summary>A temporary target as a headless run keeps it: its shape and filter.</summary>
public sealed record TemporaryTarget(RenderTargetDescriptor Descriptor, FilterMode Filter);

/// <summary>
/// Executes command lists by keeping them, for runs without a window. It tracks the temporary targets as the
/// window would and warns about a blit from or to a temporary that is not allocated.
/// </summary>
public sealed class RecordingExecutor : ICommandExecutor
{
    private readonly List<ExecutedCommands> executed = [];
    private readonly TemporaryTargets<TemporaryTarget> temporaries = new((d, f) => new TemporaryTarget(d, f), _ => { });

    public IReadOnlyList<ExecutedCommands> Executed => executed;

    /// <summary>Temporary targets allocated and not yet released (always 0 between cameras).</summary>
    public int LiveTemporaries => temporaries.Count;

    /// <summary>A live temporary, or null.</summary>
    public TemporaryTarget? Temporary(int propertyId) => temporaries.Get(propertyId);

    public void Execute(CameraFrame frame, IReadOnlyList<RenderCommand> commands, string name)
    {
        foreach (var command in commands)
        {
            switch (command)
            {
                case AllocTempTargetCommand alloc: temporaries.Allocate(alloc.PropertyId, alloc.Descriptor, alloc.Filter); break;
                case ReleaseTempTargetCommand release: temporaries.Release(release.PropertyId); break;
                case BlitCommand blit:
                    WarnIfMissing(blit.Source, name);
                    WarnIfMissing(blit.Destination, name);
                    break;
            }
        }
        executed.Add(new ExecutedCommands(frame.Camera, name, commands.ToArray()));
    }

    public void EndCamera(CameraFrame frame) => temporaries.ReleaseAll();

    public void Clear() => executed.Clear();

    private void WarnIfMissing(RenderTargetHandle target, string list)
    {
        if (target.Kind == RenderTargetKind.Temporary && temporaries.Get(target.Id) is null)
            EngineConsole.LogWarning($"Command list '{list}' uses the temporary target {target} before allocating it.");
    }
}
