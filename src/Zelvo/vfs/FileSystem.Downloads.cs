namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>The client and clock of this file system's downloads.</summary>
    internal DownloadServices Downloads { get; set; } = DownloadServices.Shared;
}
