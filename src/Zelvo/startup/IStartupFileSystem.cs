namespace Zelvo;

/// <summary>What start-up and restart need of the virtual file system: mounting and the two store jobs.</summary>
internal interface IStartupFileSystem
{
    /// <summary>Mounts the named index; a failure is thrown.</summary>
    void Mount(string? indexName, bool check);

    void UnmountAll();

    /// <summary>Starts the background prune of the persistent store.</summary>
    IStartupJob Prune(int preserve);

    /// <summary>Starts the background repair of the persistent store.</summary>
    IStartupJob SelfRepair();
}

/// <summary>A background job that start-up waits for.</summary>
internal interface IStartupJob
{
    bool IsDone { get; }
}
