namespace Zelvo;

/// <summary>
/// The process-wide file system, looked up at each call because scripts may replace it. The file system that is
/// mounted downloads from the configured resource server ("res_server").
/// </summary>
internal sealed class DefaultStartupFileSystem : IStartupFileSystem
{
    public void Mount(string? indexName, bool check)
    {
        var fs = FileSystem.Default;
        fs.Setting.ResServer = AppConfigManager.Get<AppConfig>().res_server ?? "";
        fs.Mount(indexName ?? "", check);
    }

    public void UnmountAll() => FileSystem.Default.UnmountAll();

    public IStartupJob Prune(int preserve) => new JobStatus(FileSystem.Default.Prune(preserve));

    public IStartupJob SelfRepair() => new JobStatus(FileSystem.Default.SelfRepair());

    private sealed class JobStatus(FileSystem.Job job) : IStartupJob
    {
        public bool IsDone => job.IsDone;
    }
}
