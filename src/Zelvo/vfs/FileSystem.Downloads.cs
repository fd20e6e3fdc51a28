namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>The client and clock of this file system's downloads.</summary>
    internal DownloadServices Downloads { get; set; } = DownloadServices.Shared;

    /// <summary>Deletes the staging files that interrupted downloads left and no running download owns.</summary>
    internal void RemoveLeftStaging()
    {
        var removed = StagingFiles.RemoveUnowned(Worker.StagingFolder(Setting));
        if (removed > 0)
            Log.Info("[FileSystem]removed {0} staging files left by interrupted downloads", removed);
    }
}
