using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Zelvo.Player;

/// <summary>
/// Makes the render pipeline asset of the content current: the one the command line names, else the one of the
/// configuration's "render_pipeline". A pipeline that is missing or cannot be read is reported, and cameras then draw
/// without one.
/// </summary>
internal static class PipelineActivation
{
    /// <summary>Activates the named pipeline (or the configured one); false when there is none to activate.</summary>
    public static bool Activate(string? pipelineName)
    {
        string? name = pipelineName ?? AppConfigManager.Get<AppConfig>().render_pipeline;
        if (string.IsNullOrEmpty(name))
            return false;
        try
        {
            var asset = Resources.Load<PipelineAsset>(name);
            if (asset is null)
            {
                EngineConsole.LogError($"The render pipeline \"{name}\" is not in the content; cameras draw without one.");
                return false;
            }
            GraphicsSettings.CurrentPipeline = asset;
            return true;
        }
        catch (Exception e) when (e is ContentFormatException or InvalidDataException or ArgumentException)
        {
            EngineConsole.LogError($"The render pipeline \"{name}\" cannot be read; cameras draw without one: {e.Message}");
            return false;
        }
    }
}
