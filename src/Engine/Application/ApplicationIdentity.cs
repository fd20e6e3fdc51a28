using System.Reflection;

namespace Engine;

/// <summary>
/// What the running application calls itself: the folder name it keeps under the user's data and cache folders,
/// the environment variables that move those folders, the file name of its packed archive and its version.
/// </summary>
public sealed record ApplicationIdentity
{
    /// <summary>The defaults of an application that has not said who it is.</summary>
    public static ApplicationIdentity Default { get; } = new();

    public string FolderName { get; init; } = "player";

    public string DataDirectoryVariable { get; init; } = "PLAYER_DATA_DIR";

    public string CacheDirectoryVariable { get; init; } = "PLAYER_CACHE_DIR";

    public string PackedArchiveName { get; init; } = "data.pak";

    public string Version { get; init; } = "0.0.0";

    /// <summary>An assembly's informational version, else its version number.</summary>
    public static string VersionOf(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly.GetName().Version?.ToString()
        ?? Default.Version;
}
