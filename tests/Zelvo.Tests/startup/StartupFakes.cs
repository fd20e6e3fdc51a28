namespace Zelvo.Tests.Startup;

/// <summary>Keeps what the fakes saw, in order.</summary>
internal sealed class Journal
{
    private readonly List<string> entries = [];

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);
}

/// <summary>A job whose completion the test decides.</summary>
internal sealed class FakeJob : IStartupJob
{
    public bool IsDone { get; set; }
}

/// <summary>
/// A file system whose mounts fail while <see cref="FailingMounts"/> lasts; a mounted name then mounts again at once.
/// Jobs start unfinished unless <see cref="JobsFinishAtOnce"/> is set.
/// </summary>
internal sealed class FakeStartupFileSystem(Journal journal) : IStartupFileSystem
{
    private readonly HashSet<string?> mounted = [];

    public int FailingMounts { get; set; }

    public bool JobsFinishAtOnce { get; set; } = true;

    public List<FakeJob> Jobs { get; } = [];

    public void Mount(string? indexName, bool check)
    {
        journal.Add($"mount {indexName ?? "null"} check={check}");
        if (mounted.Contains(indexName)) return;
        if (FailingMounts > 0)
        {
            FailingMounts--;
            throw new IOException("index file not found:" + indexName);
        }
        mounted.Add(indexName);
    }

    public void UnmountAll()
    {
        journal.Add("unmount all");
        mounted.Clear();
    }

    public IStartupJob Prune(int preserve) => Started($"prune {preserve}");

    public IStartupJob SelfRepair() => Started("repair");

    private FakeJob Started(string name)
    {
        journal.Add(name);
        var job = new FakeJob { IsDone = JobsFinishAtOnce };
        Jobs.Add(job);
        return job;
    }
}

/// <summary>A boot module that writes its calls to the journal and can refuse to boot.</summary>
internal sealed class RecordingModule(string name, Journal journal, bool failBoot = false) : IBootModule
{
    public string Name => name;

    public bool Booted { get; private set; }

    public void Boot()
    {
        journal.Add("boot " + name);
        if (failBoot) throw new InvalidOperationException(name + " cannot boot");
        Booted = true;
    }

    public void Reload() => journal.Add("reload " + name);

    public void UnLoad() => journal.Add("unload " + name);
}
