using Engine;

namespace Zelvo;

/// <summary>The application's persistent and cache folders, read once, with "/"-joined paths under them.</summary>
[WorldState(StateLifetime.Process)]
public static class PathHelper
{
    private static string? mPersistentDataPath;
    private static string? mTemporaryCachePath;

    public static string PersistentDataPath => mPersistentDataPath ??= Application.PersistentDataPath;

    public static string TemporaryCachePath => mTemporaryCachePath ??= Application.TemporaryCachePath;

    public static string GetPersistentDataPath(string relativePath) => PersistentDataPath + "/" + relativePath;

    public static string GetTemporaryCachePath(string relativePath) => TemporaryCachePath + "/" + relativePath;

    public static string FormatSeperator(string path) => path.Replace('\\', '/');

    /// <summary>Forgets the cached folders so they are read again.</summary>
    internal static void Reset()
    {
        mPersistentDataPath = null;
        mTemporaryCachePath = null;
    }
}
