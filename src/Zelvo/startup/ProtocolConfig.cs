namespace Zelvo;

/// <summary>The addresses of the two agreement pages that the consent panel opens, the keys of "protocol.config".</summary>
public sealed class ProtocolConfig : IAppConfig
{
    public const string FileName = "protocol.config";

    public string? user_protocol_url;
    public string? privacy_protocol_url;

    /// <summary>Writes this configuration as indented JSON to the project's packed-assets folder.</summary>
    public void Save() => AppConfigManager.SaveToStreamingAssets(this);
}
