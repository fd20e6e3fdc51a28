using Engine;

namespace Zelvo.Player;

/// <summary>Who the player is to the engine and the desktop: folder and variable names, packed archive, title, version.</summary>
internal static class PlayerIdentity
{
    public const string Title = "Zelvo";

    public const string PackedArchiveName = "base.apk";

    public static ApplicationIdentity Application { get; } = new()
    {
        FolderName = "zelvo",
        DataDirectoryVariable = "ZELVO_DATA_DIR",
        CacheDirectoryVariable = "ZELVO_CACHE_DIR",
        PackedArchiveName = PackedArchiveName,
        Version = ApplicationIdentity.VersionOf(typeof(PlayerIdentity).Assembly),
    };
}
