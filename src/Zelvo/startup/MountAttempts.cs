using System.Collections;
using Engine;

namespace Zelvo;

/// <summary>
/// Mounts the configured index in three attempts: a failure of the first resets the configuration, a failure of
/// the second starts a self-repair that the third waits for, a failure of the third ends the start-up. An attempt
/// after a success returns at once, because its index is already mounted. A scene opened without the start-up
/// scene mounts through <see cref="MountOnce"/>: one attempt, no fallbacks.
/// </summary>
public sealed class MountAttempts
{
    private readonly IStartupFileSystem files;

    internal MountAttempts(IStartupFileSystem files) => this.files = files;

    /// <summary>
    /// Mounts the configured index of the process's file system once; a failure, of the configuration too, is the
    /// start-up's failure (logged once, with the error screen) and the content stays unmounted.
    /// </summary>
    public static bool MountOnce()
    {
        string? indexName = null;
        Exception? failure;
        try
        {
            indexName = AppConfigManager.Get<AppConfig>().res_version;
            failure = new MountAttempts(new DefaultStartupFileSystem()).TryMount(indexName);
        }
        catch (Exception e)
        {
            failure = e;
        }
        if (failure is null)
            return true;
        StartupFailure.Report(StartupProblem.Content, "index " + indexName, failure);
        return false;
    }

    /// <summary>A routine that runs the three attempts, waiting on the repair job before the last.</summary>
    internal IEnumerator Run()
    {
        var indexName = AppConfigManager.Get<AppConfig>().res_version;
        if (TryMount(indexName) is { } first)
        {
            Log.Error("[Bootstrap]挂载文件系统失败，重置版本：" + Describe(first));
            AppConfigManager.Reset<AppConfig>();
        }
        indexName = AppConfigManager.Get<AppConfig>().res_version;
        if (TryMount(indexName) is { } second)
        {
            Log.Error("[Bootstrap]重置了版本,挂载失败,文件系统已经彻底损坏,尝试自我修复" + Describe(second));
            var repair = files.SelfRepair();
            yield return new WaitUntil(() => repair.IsDone);
        }
        if (TryMount(indexName) is { } third)
        {
            Log.Error("[Bootstrap]文件系统自我修复，挂载失败，只能听天由命了" + Describe(third));
            StartupFailure.Report(StartupProblem.Content, "index " + indexName, third, causeLogged: true);
        }
    }

    private Exception? TryMount(string? indexName)
    {
        try
        {
            files.Mount(indexName, check: false);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private static string Describe(Exception e) => e.Message + "\n" + e.StackTrace;
}
