using System.Reflection;
using Engine;

namespace Zelvo.Player;

/// <summary>Who the player is to the engine and the desktop: folder and variable names, packed archive, title, version.</summary>
internal static class PlayerIdentity
{
    public const string Title = "Zelvo";

    /// <summary>The packed archive's name, which the build writes into the player's assembly as it packs the content.</summary>
    public static string PackedArchiveName { get; } = typeof(PlayerIdentity).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(metadata => metadata.Key == nameof(PackedArchiveName)).Value!;

    public static ApplicationIdentity Application { get; } = new()
    {
        FolderName = "zelvo",
        DataDirectoryVariable = "ZELVO_DATA_DIR",
        CacheDirectoryVariable = "ZELVO_CACHE_DIR",
        PackedArchiveName = PackedArchiveName,
        Version = ApplicationIdentity.VersionOf(typeof(PlayerIdentity).Assembly),
    };
}
