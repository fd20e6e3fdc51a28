using Engine;

namespace Zelvo.Player;

/// <summary>
/// Activates the render pipeline in the start-up scene once the start-up has mounted the content and booted the
/// modules, which is before the scripts load their first scene. A start-up that fails activates nothing.
/// </summary>
internal sealed class PipelineStart : Behaviour
{
    /// <summary>The pipeline the command line names, or null for the configured one.</summary>
    public string? pipelineName;

    private Action? activate;

    protected override void Start()
    {
        activate = Activate;
        ModulesBooted.Listen(activate);
    }

    protected override void OnDestroy()
    {
        if (activate is not null)
            ModulesBooted.Forget(activate);
    }

    private void Activate()
    {
        activate = null;
        if (StartupFailure.Current is null)
            PipelineActivation.Activate(pipelineName);
    }
}
