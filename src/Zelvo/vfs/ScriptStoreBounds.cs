using Engine;

namespace Zelvo;

/// <summary>
/// Where a file system that a script made may read and write: its root under the persistent data folder, its
/// temporary path under the persistent data folder or the temporary cache folder.
/// </summary>
internal static class ScriptStoreBounds
{
    public static void Require(Setting setting)
    {
        var data = PathHelper.PersistentDataPath;
        if (string.IsNullOrEmpty(setting.Root) || !Within(data, setting.Root))
            throw new ArgumentException($"a script's file system must have its Root '{setting.Root}' under the persistent data folder '{data}'", nameof(setting));
        if (string.IsNullOrEmpty(setting.TempPath) || !(Within(data, setting.TempPath) || Within(PathHelper.TemporaryCachePath, setting.TempPath)))
            throw new ArgumentException(
                $"a script's file system must have its TempPath '{setting.TempPath}' under the persistent data folder '{data}' or the temporary cache folder",
                nameof(setting));
    }

    private static bool Within(string folder, string path) => FolderBounds.IsSameOrBelowFollowingLinks(folder, path);
}
