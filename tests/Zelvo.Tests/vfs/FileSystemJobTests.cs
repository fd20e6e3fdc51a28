/*
 * Runs the prune and repair jobs of FileSystem against real folders in a sandbox and checks what
 * is left on disk, what was logged and which progress values were reported. Tests that need the
 * progress build a job themselves and pass it to Run, which attaches an observer and starts it.
 * The others call Prune or SelfRepair, which return a job already started, and only wait for it
 * with WaitFor. A job that fails still completes, so the outcome has to be read from its Error.
 * Each test has its own sandbox, removed in Dispose.
 */
using System.Security.Cryptography;
using System.Text;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Vfs;

public sealed class FileSystemJobTests : IDisposable
{
    private readonly VfsSandbox box = new();
    /// <summary>
    /// Path of the staging file a test has claimed, or null. The claim is held by StagingFiles and
    /// not by the sandbox, so Dispose has to release it separately.
    /// </summary>
    private string? claimed;

    public void Dispose()
    {
        if (claimed is not null)
            StagingFiles.Release(claimed);
        box.Dispose();
    }

    private string Indexes => box.PersistentFile("vkd/indexes");

    private string Objects => box.PersistentFile("vkd/objects");

    private static (FileSystem.Job Job, List<float> Progress) Run(FileSystem.Job job)
    {
        var progress = new List<float>();
        // Attached before Start, since a job that is already running could report its first value
        // unseen. That is why callers pass in an unstarted job.
        job.ProgressObserver = progress.Add;
        job.Start();
        Assert.True(job.Completion.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(job.IsDone);
        return (job, progress);
    }

    [Fact]
    public void Prune_deletes_every_pointer_and_object_and_keeps_the_folders()
    {
        var fs = box.NewFileSystem();
        box.Persistent.PutIndex("v1", new IndexBuilder().Add("a", "a").Add("b", "b"));
        box.Persistent.PutPointer("android/v2", new byte[20]);
        Directory.CreateDirectory(Objects + "/ee");

        var (job, progress) = Run(new FileSystem.PruneJob(fs, 1));

        Assert.Null(job.Error);
        Assert.Equal(1f, job.Progress);
        // The subfolders of objects, such as the empty ee, go along with the files, whereas the
        // folders below indexes stay.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Objects));
        Assert.Empty(Directory.EnumerateFiles(Indexes, "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(Indexes + "/android"));
        // Pointers take the first half and objects the second. After the pointers comes 0.5, then
        // i / 3 * 0.5 + 0.5 ahead of each of the three objects (the index itself, a and b), then
        // 1. The comparison is exact, so the thirds are written as a calculation and not as
        // rounded decimals.
        Assert.Equal([0.5f, 0.5f, 1 / 3f * 0.5f + 0.5f, 2 / 3f * 0.5f + 0.5f, 1f], progress);
        var info = box.Log.At("Info").ToList();
        Assert.Equal("[FileSystem]开始清理文件系统，保留版本数=1", info[0]);
        Assert.Contains(box.PersistentFile("vkd/indexes/android/v2"), info);
        Assert.Contains("[FileSystem]共3个文件待清理", info);
        Assert.Equal(3, info.Count(l => l.StartsWith("[FileSystem]待清理：" + Objects + "/", StringComparison.Ordinal)));
        Assert.Equal("[FileSystem]文件系统清理完成", info[^1]);
    }

    /// <summary>
    /// Folders do not count as steps: empty ones give the same two values as an empty store, while
    /// two files add 0.5 and 0.75 in between.
    /// </summary>
    public static TheoryData<string, float[]> PruneCases() => new()
    {
        { "nothing", [0.5f, 1f] },
        { "loose objects", [0.5f, 0.5f, 0.75f, 1f] },
        { "empty folders", [0.5f, 1f] },
    };

    [Theory]
    [MemberData(nameof(PruneCases))]
    public void Prune_progress_climbs_from_half_to_one(string layout, float[] expected)
    {
        var fs = box.NewFileSystem();
        if (layout == "loose objects")
        {
            File.WriteAllText(Objects + "/one", "1");
            File.WriteAllText(Objects + "/two", "2");
        }
        if (layout == "empty folders")
            foreach (var folder in new[] { "00", "01/nested" })
                Directory.CreateDirectory(Objects + "/" + folder);

        var (job, progress) = Run(new FileSystem.PruneJob(fs, 0));

        Assert.Null(job.Error);
        Assert.Equal(expected, progress);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Objects));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_preserve_count_is_only_logged(int preserve)
    {
        var fs = box.NewFileSystem();
        box.Persistent.PutIndex("v1", new IndexBuilder().Add("a", "a"));

        WaitFor(fs.Prune(preserve));

        // Nothing survives even with a preserve count of 3, because the job deletes the same files
        // whatever the number.
        Assert.Empty(Directory.EnumerateFiles(box.PersistentRoot, "*", SearchOption.AllDirectories));
        Assert.Equal($"[FileSystem]开始清理文件系统，保留版本数={preserve}", box.Log.At("Info").First());
    }

    [Fact]
    public void Prune_does_not_follow_folder_links()
    {
        var fs = box.NewFileSystem();
        Directory.CreateDirectory(box.Outside);
        File.WriteAllText(box.Outside + "/keep.txt", "mine");
        // Links are placed directly below objects, one folder deeper and below indexes, so each
        // walk of the job meets one. The link inside cd must itself be removed, or cd could not be
        // deleted, but its target has to keep its content.
        Directory.CreateSymbolicLink(Objects + "/ab", box.Outside);
        Directory.CreateDirectory(Objects + "/cd");
        Directory.CreateSymbolicLink(Objects + "/cd/inner", box.Outside);
        Directory.CreateSymbolicLink(Indexes + "/linked", box.Outside);

        var job = WaitFor(fs.Prune());

        Assert.Null(job.Error);
        Assert.Equal("mine", File.ReadAllText(box.Outside + "/keep.txt"));
        Assert.False(Directory.Exists(Objects + "/cd"));
    }

    [Fact]
    public void Jobs_refuse_folders_outside_the_persistent_data_directory()
    {
        var setting = box.NewSetting();
        setting.Root = box.Outside;
        var fs = new FileSystem(setting);
        // Constructing a FileSystem with an outside root succeeds and has already created
        // vkd/indexes, as WriteAllText makes no folders. The refusal comes only when a job runs.
        File.WriteAllText(box.Outside + "/vkd/indexes/v1", "pointer");

        var prune = WaitFor(fs.Prune());
        var repair = WaitFor(fs.SelfRepair());

        Assert.Contains("does not lie below the persistent data directory", prune.Error);
        Assert.NotNull(repair.Error);
        Assert.True(File.Exists(box.Outside + "/vkd/indexes/v1"));
    }

    [Fact]
    public void A_failing_job_reports_its_error_and_keeps_its_last_progress()
    {
        var fs = box.NewFileSystem();
        // With a file in place of the folder, the pointer half still finishes and reports 0.5, and
        // the object half then fails. Progress therefore stays at 0.5 and never reaches 1.
        Directory.Delete(Objects);
        File.WriteAllText(Objects, "a file where the objects folder belongs");

        var (job, progress) = Run(new FileSystem.PruneJob(fs, 1));

        Assert.NotNull(job.Error);
        Assert.NotNull(job.StackTrace);
        Assert.Equal(0.5f, job.Progress);
        Assert.Equal([0.5f], progress);
        Assert.Equal(job.Error + "\n" + job.StackTrace, Assert.Single(box.Log.At("Error")));
    }

    [Fact]
    public void A_job_starts_once()
    {
        var job = box.NewFileSystem().Prune();

        Assert.Equal("started", Assert.Throws<InvalidOperationException>(job.Start).Message);
        // The refused second Start leaves the first run going, so it is awaited before Dispose
        // removes the folders under it.
        WaitFor(job);
    }

    [Fact]
    public void Repair_of_an_empty_store_logs_both_lines_and_ends_at_one()
    {
        var job = WaitFor(box.NewFileSystem().SelfRepair());

        Assert.Null(job.Error);
        Assert.Equal(1f, job.Progress);
        Assert.Equal(["[FileSystem]开始校验文件系统", "[FileSystem]文件系统校验完成"], box.Log.At("Info"));
    }

    [Fact]
    public void Repair_removes_the_staging_files_of_killed_downloads_but_not_those_of_running_ones()
    {
        var fs = box.NewFileSystem();
        var folder = box.CacheRoot + "/worker/vkd";
        // Names that repair takes for staging files: an object or pointer name, then a GUID of 32
        // hex digits, then .part.
        string[] left = [folder + "/objects/ab/" + new string('c', 38) + "." + Guid.NewGuid().ToString("N") + ".part", folder + "/indexes/1.0.1." + Guid.NewGuid().ToString("N") + ".part"];
        // Near misses that must stay: .part without a GUID, and a finished object without the
        // suffix.
        string[] kept = [folder + "/objects/ab/notes.part", folder + "/objects/ab/" + new string('c', 38)];
        // Claim only returns the path and marks it as in use; the loop below creates the file. Its
        // name has the staging form, so the claim alone protects it.
        claimed = StagingFiles.Claim(folder, "objects/cd/" + new string('e', 38));
        foreach (var file in left.Concat(kept).Append(claimed))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "partial body");
        }

        Assert.Null(WaitFor(fs.SelfRepair()).Error);

        Assert.All(left, file => Assert.False(File.Exists(file), file));
        Assert.All(kept.Append(claimed), file => Assert.True(File.Exists(file), file));
        Assert.Contains("[FileSystem]removed 2 staging files left by interrupted downloads", box.Log.At("Info"));
    }

    [Theory]
    [InlineData("short pointer")]
    [InlineData("index only packed")]
    [InlineData("index missing")]
    [InlineData("unparsable index")]
    [InlineData("index not what the pointer names")]
    public void Repair_deletes_a_damaged_pointer_and_goes_on(string damage)
    {
        var fs = box.NewFileSystem();
        // The good pointers sort before and after b, so a walk by name in either direction meets
        // one of them after the damage.
        box.Persistent.PutIndex("a-good", new IndexBuilder().Add("f", "good"));
        switch (damage)
        {
            case "short pointer":
                // One byte short of the 20 that a SHA-1 hash takes.
                box.Persistent.PutPointer("b", new byte[19]);
                break;
            case "index only packed":
                // The index exists and is valid, but only in the packed store, which does not
                // satisfy a persistent pointer.
                box.Persistent.PutPointer("b", box.Packed.PutObject(new IndexBuilder().Add("f", "x").Build()));
                break;
            case "index missing":
                box.Persistent.PutPointer("b", new byte[20]);
                break;
            case "unparsable index":
                // The object matches its hash here, so hashing finds nothing wrong and only
                // parsing fails.
                box.Persistent.PutPointer("b", box.Persistent.PutObject(Encoding.UTF8.GetBytes("PKG but not much more")));
                break;
            case "index not what the pointer names":
                var index = new IndexBuilder().Add("f", "x").Build();
                var sha = SHA1.HashData(index);
                // The reverse case: a well-formed index stored under the hash of another one. It
                // parses, so only hashing it again shows the mismatch.
                box.Persistent.PutObject(sha, new IndexBuilder().Add("f", "tampered").Build());
                box.Persistent.PutPointer("b", sha);
                break;
        }
        box.Persistent.PutIndex("c-good", new IndexBuilder().Add("g", "good too"));

        var job = WaitFor(fs.SelfRepair());

        Assert.Null(job.Error);
        Assert.False(File.Exists(box.PersistentFile(StoreBuilder.PointerKey("b"))));
        Assert.True(File.Exists(box.PersistentFile(StoreBuilder.PointerKey("a-good"))));
        Assert.True(File.Exists(box.PersistentFile(StoreBuilder.PointerKey("c-good"))));
    }

    [Fact]
    public void Repair_rehashes_a_shared_object_once_and_removes_it_when_broken()
    {
        var fs = box.NewFileSystem();
        var shared = Encoding.UTF8.GetBytes("shared");
        var sharedSha = SHA1.HashData(shared);
        box.Persistent.PutObject(sharedSha, Encoding.UTF8.GetBytes("corrupt"));
        var kept = box.Persistent.PutObject(Encoding.UTF8.GetBytes("fine"));
        // Both indexes list the same two hashes, with the sizes of the intended contents: 6 for
        // shared, 4 for fine.
        box.Persistent.PutIndex("one", new IndexBuilder().Add("s", sharedSha, 6).Add("k", kept, 4), withObjects: false);
        box.Persistent.PutIndex("two", new IndexBuilder().Add("s2", sharedSha, 6).Add("k", kept, 4), withObjects: false);
        var job = WaitFor(fs.SelfRepair());

        Assert.Null(job.Error);
        // One warning although two indexes name the object. Losing an object does not cost the
        // pointers, unlike damage to the index itself.
        Assert.StartsWith("[FileSystem]移除已损坏的文件：" + IndexFile.GetHashedPath(sharedSha), Assert.Single(box.Log.At("Warning")));
        Assert.False(File.Exists(box.PersistentFile(StoreBuilder.ObjectKey(sharedSha))));
        Assert.True(File.Exists(box.PersistentFile(StoreBuilder.ObjectKey(kept))));
        Assert.True(File.Exists(box.PersistentFile(StoreBuilder.PointerKey("one"))));
        Assert.True(File.Exists(box.PersistentFile(StoreBuilder.PointerKey("two"))));
    }

    [Fact]
    public void Repair_progress_counts_pointers()
    {
        var fs = box.NewFileSystem();
        foreach (var name in new[] { "a", "b", "c", "d" })
            box.Persistent.PutIndex(name, new IndexBuilder().Add(name, name));

        var (_, progress) = Run(new FileSystem.RepairJob(fs));

        // Each of the four pointers reports its number / 4 before it is checked, and 1 closes the
        // run.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], progress);
    }

    /// <summary>
    /// The end-of-stream and the two not-found exceptions derive from IOException, so a plain type
    /// test for IOException would wrongly keep their pointers.
    /// </summary>
    [Theory]
    [InlineData(typeof(IOException), true)]
    [InlineData(typeof(UnauthorizedAccessException), true)]
    [InlineData(typeof(EndOfStreamException), false)]
    [InlineData(typeof(FileNotFoundException), false)]
    [InlineData(typeof(DirectoryNotFoundException), false)]
    [InlineData(typeof(InvalidDataException), false)]
    [InlineData(typeof(ArgumentException), false)]
    public void Only_read_and_access_failures_keep_a_pointer(Type error, bool keeps)
    {
        Assert.Equal(keeps, FileSystem.RepairJob.IsTransient((Exception)Activator.CreateInstance(error)!));
    }

    /// <summary>
    /// For jobs that are already running. Returns the job so that a caller can go straight on to
    /// its Error.
    /// </summary>
    private static FileSystem.Job WaitFor(FileSystem.Job job)
    {
        Assert.True(job.Completion.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(job.IsDone);
        return job;
    }
}
