using Engine;

namespace Zelvo.Player;

/// <summary>Tells a headless run once that it waits at the consent panel, which nobody can press there, and how to give consent.</summary>
internal sealed class ConsentHint
{
    public const string Text = "The run waits for consent at the consent panel, which has no window to press Agree in: " +
        "start with --consent (it stores the consent in the data folder) or set \"skip_protocol\": true in app.config.";

    private bool told;

    /// <summary>Says so once the consent panel shows.</summary>
    public void Check()
    {
        if (told || EngineObject.FindObjectOfType<UIProtocl>() is null)
            return;
        told = true;
        EngineConsole.LogWarning(Text);
    }
}
