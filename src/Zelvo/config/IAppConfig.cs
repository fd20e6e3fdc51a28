namespace Zelvo;

/// <summary>A configuration class read by <see cref="AppConfigManager"/>; by convention it names its file in a public constant <c>FileName</c>.</summary>
public interface IAppConfig
{
    /// <summary>Writes the configuration into the project's packed-assets folder; a project-time operation.</summary>
    void Save();
}
