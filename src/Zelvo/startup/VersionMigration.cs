namespace Zelvo;

/// <summary>
/// Wipes downloaded content when the configured version is not the installed build's: starts a prune, raises the
/// migration event and resets the configuration, logging a failure of the first two and going on.
/// </summary>
internal sealed class VersionMigration(IStartupFileSystem files, string installedVersion)
{
    private const int PreserveVersions = 1;

    /// <summary>The prune job to wait for before the store is read again, or null when the versions agree.</summary>
    public IStartupJob? Run()
    {
        var oldVersion = AppConfigManager.Get<AppConfig>().app_version;
        if (string.Equals(oldVersion, installedVersion, StringComparison.Ordinal))
            return null;
        IStartupJob? prune = null;
        try
        {
            prune = files.Prune(PreserveVersions);
            ZelvoEvents.MigrateVersion(oldVersion ?? "", installedVersion);
        }
        catch (Exception e)
        {
            Log.Error("[Bootstrap] 版本迁移" + oldVersion + " -> " + installedVersion + " 失败：" + e.Message + " trace:\n" + e.StackTrace);
        }
        AppConfigManager.Reset<AppConfig>();
        Log.Warning("$[Bootstrap]运行和安装版本不一致 app.config已重置");
        return prune;
    }
}
