/*
 * Connects a button, a slider and a label to one pipeline asset. Start sets up the slider and
 * registers the handlers; each handler then writes to the asset and refreshes the label. Every
 * reference is optional, and without an asset the label shows "N/A".
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

/// <summary>An on-screen quality panel: its button cycles the pipeline's multisample count, its slider sets the render scale.</summary>
[ContentType]
public sealed class QualitySettingsController : Behaviour
{
    public PipelineAsset? pipelineAsset;
    public Button? msaaToggleButton;
    public Slider? renderScaleSlider;
    public Label? msaaStatusText;
    public int[] msaaOptions = [1, 2, 4, 8];
    public int currentMSAAIndex;

    public void ToggleMSAA()
    {
        // Wraps after the last option: with four entries, index 3 becomes (3 + 1) % 4 = 0. The
        // array must not be empty, and the index advances even without an asset.
        currentMSAAIndex = (currentMSAAIndex + 1) % msaaOptions.Length;
        if (pipelineAsset is not null)
        {
            pipelineAsset.MultisampleCount = msaaOptions[currentMSAAIndex];
            EngineConsole.Log("Anti-Aliasing set to " + pipelineAsset.MultisampleCount.ToString(CultureInfo.InvariantCulture) + "x");
        }
        UpdateStatusText();
    }

    public void SetRenderScale(float scale)
    {
        if (pipelineAsset is not null)
        {
            pipelineAsset.RenderScale = scale;
            EngineConsole.Log("Render Scale set to " + pipelineAsset.RenderScale.ToString(CultureInfo.InvariantCulture));
        }
        UpdateStatusText();
    }

    public void UpdateStatusText()
    {
        if (msaaStatusText is null) return;
        // Reads the asset rather than the index, so the label shows the count in force.
        var msaa = pipelineAsset is null ? "N/A" : pipelineAsset.MultisampleCount.ToString(CultureInfo.InvariantCulture) + "x";
        var scale = pipelineAsset is null ? "N/A" : pipelineAsset.RenderScale.ToString("F2", CultureInfo.InvariantCulture);
        msaaStatusText.Text = "MSAA: " + msaa + "\nRender Scale: " + scale;
    }

    protected override void Start()
    {
        if (renderScaleSlider is not null)
        {
            renderScaleSlider.MinValue = PipelineAsset.MinRenderScale;
            renderScaleSlider.MaxValue = PipelineAsset.MaxRenderScale;
            if (pipelineAsset is not null) renderScaleSlider.Value = pipelineAsset.RenderScale;
            // Added after the range and value are set, so those assignments do not reach
            // SetRenderScale through this listener.
            renderScaleSlider.OnValueChanged.AddListener(SetRenderScale);
        }
        msaaToggleButton?.OnClick.AddListener(ToggleMSAA);
        UpdateStatusText();
    }
}
