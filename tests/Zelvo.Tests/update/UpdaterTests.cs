using System.Security.Cryptography;
using System.Text;
using Engine.Fixtures.Net;
using Microsoft.Extensions.Time.Testing;
using Zelvo.Fixtures;
using static Zelvo.Tests.Update.UpdateSandbox;

namespace Zelvo.Tests.Update;

public sealed class UpdaterTests : IDisposable
{
    private static readonly byte[] X = Encoding.UTF8.GetBytes(new string('x', 3000));
    private static readonly byte[] Y = Encoding.UTF8.GetBytes(new string('y', 5000));
    private static readonly byte[] Z = Encoding.UTF8.GetBytes(new string('z', 7000));

    private readonly FakeTimeProvider clock = new();
    private readonly UpdateSandbox box;
    private readonly FileSystem fs;

    public UpdaterTests()
    {
        box = new UpdateSandbox(clock);
        Updater.Reset();
        fs = box.NewFileSystem();
    }

    public void Dispose()
    {
        Updater.Reset();
        box.Dispose();
    }

    private static IndexBuilder IndexA => new IndexBuilder().Add("x.txt", X).Add("y.txt", Y);

    private static IndexBuilder IndexB => new IndexBuilder().Add("y.txt", Y).Add("z.txt", Z);

    private static string ObjectTarget(byte[] content) => Target(StoreBuilder.ObjectKey(SHA1.HashData(content)));

    private Updater NewUpdater(params string[] names)
    {
        var updater = new Updater(fs);
        foreach (var name in names)
            updater.Add(name);
        return updater;
    }

    private static void WaitForState(Updater updater, Updater.Statement state) => WaitUntil(() => updater.State == state);

    private static void WaitDone(Updater updater) => WaitUntil(() => updater.IsDone);

    /// <summary>Starts the updater unless its last job is still ending.</summary>
    private static bool TryStart(Updater updater)
    {
        try
        {
            updater.Start();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    [Fact]
    public void An_update_removes_the_staging_file_a_killed_download_left()
    {
        box.Box.Persistent.PutIndex("a", IndexA);
        var left = box.Box.CacheRoot + "/worker/vkd/objects/ab/" + new string('c', 38) + "." + Guid.NewGuid().ToString("N") + ".part";
        Directory.CreateDirectory(Path.GetDirectoryName(left)!);
        File.WriteAllText(left, "the first half of a body");
        var updater = NewUpdater("a");

        updater.Start();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Success, updater.State);
        Assert.False(File.Exists(left));
    }

    [Fact]
    public void With_everything_present_the_job_succeeds_without_pending_or_confirm()
    {
        box.Box.Persistent.PutIndex("a", IndexA);
        var updater = NewUpdater("a");

        updater.Start();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Success, updater.State);
        var info = box.Log.At("Info").ToList();
        Assert.Contains("[Updater]任务启动，已下载索引=1 待下载索引=0", info);
        Assert.Contains("[Updater]下载Entries0", info);
        Assert.DoesNotContain(info, line => line.StartsWith("[Updater]开始下载", StringComparison.Ordinal));
        Assert.Empty(box.Http.Requests);
    }

    [Fact]
    public void Fetches_indexes_waits_for_confirm_and_downloads_shared_objects_once()
    {
        box.Server.PutIndex("a", IndexA);
        box.Server.PutIndex("b", IndexB);
        var updater = NewUpdater("a", "b", "a");

        updater.Start();
        WaitForState(updater, Updater.Statement.Pending);
        var pending = updater.GetStatistics();
        updater.Confirm();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Success, updater.State);
        Assert.Equal(X.Length + Y.Length + Z.Length, pending.TotalSize);
        Assert.Equal(0, pending.EstimatedRemainTime);
        foreach (var content in new[] { X, Y, Z })
            Assert.Equal(1, box.Http.CountRequests(ObjectTarget(content)));
        Assert.Equal(1, box.Http.CountRequests(Target(StoreBuilder.PointerKey("a"))));
        var info = box.Log.At("Info").ToList();
        Assert.Contains("[Updater]下载Entries3", info);
        Assert.Contains("[Updater]开始下载，共3个文件（0.01M） 并发=5", info);
        Assert.Contains("[Updater]开始校验文件系统 严格模式=False", info);
        Assert.Contains("[Updater]所有文件已校验，更新完成", info);
        fs.Mount("a");
        fs.Mount("b");
        Assert.Equal(Z, fs.ReadAllBytes("z.txt"));
    }

    [Fact]
    public void A_silent_updater_that_queued_runs_without_confirm()
    {
        box.Server.PutIndex("a", IndexA);
        box.Server.PutIndex("b", IndexB);
        Updater.MaxWorkerCount = 1;
        var first = NewUpdater("a");
        var silent = NewUpdater("b");
        silent.Silent = true;

        first.Start();
        WaitForState(first, Updater.Statement.Pending);
        silent.Start();
        Assert.Equal(Updater.Statement.Queued, silent.State);
        first.Confirm();
        WaitDone(first);
        WaitDone(silent);

        Assert.Equal(Updater.Statement.Success, silent.State);
    }

    [Fact]
    public void A_confirm_before_start_is_overwritten_by_silent()
    {
        box.Server.PutIndex("a", IndexA);
        var updater = NewUpdater("a");

        updater.Confirm();
        updater.Start();
        WaitForState(updater, Updater.Statement.Pending);

        Assert.Equal(0, box.Http.CountRequests(ObjectTarget(X)));
        Assert.Equal(Updater.Statement.Pending, updater.State);
        updater.Confirm();
        WaitDone(updater);
        Assert.Equal(Updater.Statement.Success, updater.State);
    }

    [Fact]
    public void Two_slots_queue_the_third_until_a_job_ends_and_a_raised_limit_starts_nothing()
    {
        box.Server.PutIndex("a", IndexA);
        box.Server.PutIndex("b", IndexB);
        var updaters = new[] { NewUpdater("a"), NewUpdater("a"), NewUpdater("b") };

        updaters[0].Start();
        updaters[1].Start();
        WaitForState(updaters[0], Updater.Statement.Pending);
        WaitForState(updaters[1], Updater.Statement.Pending);
        updaters[2].Start();
        Updater.MaxWorkerCount = 3;

        Assert.Contains("[Updater]并发已满(2/2)，加入队列，排队=0", box.Log.At("Info"));
        Assert.Equal(Updater.Statement.Queued, updaters[2].State);
        Assert.Equal(2, Updater.WorkingCount);
        updaters[0].Confirm();
        WaitDone(updaters[0]);
        WaitForState(updaters[2], Updater.Statement.Pending);
        Assert.Contains("[Updater]下一组更新开始", box.Log.At("Info"));
        updaters[1].Confirm();
        updaters[2].Confirm();
        WaitDone(updaters[1]);
        WaitDone(updaters[2]);
        WaitUntil(() => Updater.WorkingCount == 0);
    }

    [Fact]
    public void Stop_while_queued_then_start_leaves_it_idle_and_a_second_start_runs_it()
    {
        box.Box.Persistent.PutIndex("a", IndexA);
        Updater.MaxWorkerCount = 0;
        var updater = NewUpdater("a");

        updater.Start();
        updater.Stop();
        Assert.Equal(Updater.Statement.QueuedStop, updater.State);
        Assert.Contains("退出队列成功", box.Log.At("Info"));
        updater.Start();
        Assert.Equal(Updater.Statement.Idle, updater.State);
        Updater.MaxWorkerCount = 2;
        updater.Start();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Success, updater.State);
    }

    [Fact]
    public void Stop_before_any_start_logs_nothing()
    {
        var updater = NewUpdater("a");

        updater.Stop();

        Assert.Equal(Updater.Statement.Idle, updater.State);
        Assert.Empty(box.Log.Lines);
        Assert.Equal("State:Idle MainTask:null STA:0K/S 0/0 ETA:0", updater.Dump());
    }

    [Fact]
    public void Stop_while_pending_fails_the_job_and_frees_its_slot()
    {
        box.Server.PutIndex("a", IndexA);
        var updater = NewUpdater("a");
        updater.Start();
        WaitForState(updater, Updater.Statement.Pending);

        updater.Stop();
        Assert.Equal(Updater.Statement.Idle, updater.State);
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Fail, updater.State);
        Assert.Contains(box.Log.At("Info"), line => line == "取消下载成功");
        Assert.Contains(box.Log.At("Error"), line => line.StartsWith("[Updater]下载索引清单异常System.Threading.Tasks.TaskCanceledException：", StringComparison.Ordinal));
        WaitUntil(() => Updater.WorkingCount == 0);
        updater.Stop();
        Assert.Contains("已经完成或者 取消", box.Log.At("Info"));
    }

    [Fact]
    public void Start_while_a_stopped_job_is_still_ending_is_refused()
    {
        var gate = new TaskCompletionSource();
        box.Server.PutIndex("a", IndexA);
        box.Http.Answer(Target(StoreBuilder.PointerKey("a")), HttpTestAnswer.After(gate.Task, HttpTestAnswer.File(box.ServerRoot + "/" + StoreBuilder.PointerKey("a"))));
        var updater = NewUpdater("a");
        updater.Silent = true;
        updater.Start();
        box.Http.WaitForRequests(1);

        updater.Stop();
        Assert.Throws<InvalidOperationException>(updater.Start);
        gate.SetResult();
        WaitDone(updater);

        WaitUntil(() => TryStart(updater));
        WaitUntil(() => updater.IsDone && Updater.WorkingCount == 0);
        Assert.Equal(Updater.Statement.Success, updater.State);
    }

    [Fact]
    public void In_download_with_no_bytes_yet_the_remaining_time_is_unknown()
    {
        var gate = new TaskCompletionSource();
        box.Server.PutIndex("a", IndexA);
        box.Http.Answer(ObjectTarget(X), HttpTestAnswer.After(gate.Task, HttpTestAnswer.Bytes(X)));
        box.Http.Answer(ObjectTarget(Y), HttpTestAnswer.After(gate.Task, HttpTestAnswer.Bytes(Y)));
        var updater = NewUpdater("a");
        updater.Silent = true;

        updater.Start();
        WaitForState(updater, Updater.Statement.Download);
        var statistics = updater.GetStatistics();
        gate.SetResult();
        WaitDone(updater);

        Assert.Equal(-1, statistics.EstimatedRemainTime);
        Assert.Equal(X.Length + Y.Length, statistics.TotalSize);
        Assert.Equal(Updater.Statement.Success, updater.State);
    }

    [Fact]
    public void Strict_mode_replaces_a_corrupt_persistent_object_and_trusts_the_package_store()
    {
        box.Server.PutIndex("a", IndexA);
        box.Box.Persistent.PutObject(SHA1.HashData(X), Encoding.UTF8.GetBytes("corrupt"));
        box.Box.Packed.PutObject(Y);
        var updater = NewUpdater("a");
        updater.Silent = true;
        updater.StrictMode = true;

        updater.Start();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Success, updater.State);
        Assert.Equal(1, box.Http.CountRequests(ObjectTarget(X)));
        Assert.Equal(0, box.Http.CountRequests(ObjectTarget(Y)));
        Assert.Contains("[Updater]开始校验文件系统 严格模式=True", box.Log.At("Info"));
    }

    [Fact]
    public void A_failed_object_download_fails_the_check_and_the_next_job_completes()
    {
        box.Server.PutIndex("a", IndexA);
        box.Http.Answer(ObjectTarget(Y), HttpTestAnswer.Text("not the object"));
        var updater = NewUpdater("a");
        updater.Silent = true;

        updater.Start();
        WaitDone(updater);
        Assert.Equal(Updater.Statement.Fail, updater.State);
        Assert.Contains("[Updater]文件校验失败：" + IndexFile.GetHashedPath(SHA1.HashData(Y)), box.Log.At("Error"));

        box.Http.Answer(ObjectTarget(Y), HttpTestAnswer.FromFolder(box.ServerRoot));
        updater.Start();
        WaitDone(updater);
        Assert.Equal(Updater.Statement.Success, updater.State);
    }

    public static TheoryData<string> BadIndexAnswers => ["short pointer", "wrong index object", "unreadable index object"];

    [Theory]
    [MemberData(nameof(BadIndexAnswers))]
    public void A_bad_index_answer_fails_the_job_without_blocking_the_index_name(string fault)
    {
        var sha1 = box.Server.PutIndex("a", IndexA);
        var pointerTarget = Target(StoreBuilder.PointerKey("a"));
        var garbage = Encoding.UTF8.GetBytes("<html>an error page</html>");
        var garbageSha1 = SHA1.HashData(garbage);
        switch (fault)
        {
            case "short pointer":
                box.Http.Answer(pointerTarget, HttpTestAnswer.Bytes(sha1[..19]));
                break;
            case "wrong index object":
                box.Http.Answer(Target(StoreBuilder.ObjectKey(sha1)), HttpTestAnswer.Bytes(garbage));
                break;
            default:
                box.Http.Answer(pointerTarget, HttpTestAnswer.Bytes(garbageSha1));
                box.Http.Answer(Target(StoreBuilder.ObjectKey(garbageSha1)), HttpTestAnswer.Bytes(garbage));
                break;
        }

        var updater = NewUpdater("a");
        updater.Silent = true;
        updater.Start();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Fail, updater.State);
        Assert.Contains(box.Log.At("Error"), line => line.StartsWith("[Updater]下载索引清单异常：", StringComparison.Ordinal));
        Assert.False(File.Exists(box.Box.PersistentFile(StoreBuilder.PointerKey("a"))));
        Assert.False(File.Exists(box.Box.PersistentFile(StoreBuilder.ObjectKey(garbageSha1))));

        box.Http.Answer(pointerTarget, HttpTestAnswer.FromFolder(box.ServerRoot));
        box.Http.Answer(Target(StoreBuilder.ObjectKey(sha1)), HttpTestAnswer.FromFolder(box.ServerRoot));
        updater.Start();
        WaitDone(updater);
        Assert.Equal(Updater.Statement.Success, updater.State);
    }

    [Fact]
    public async Task A_zero_timeout_with_an_index_to_fetch_fails()
    {
        box.Server.PutIndex("a", IndexA);
        var updater = NewUpdater("a");
        updater.Timeout = 0;

        updater.Start();
        WaitDone(updater);

        Assert.Equal(Updater.Statement.Fail, updater.State);
        Assert.Contains("[Updater]下载索引清单超时", box.Log.At("Error"));
        var pointer = await File.ReadAllBytesAsync(await fs.GetWorker("indexes/a").Run());
        await fs.GetWorker("objects/" + IndexFile.GetHashedPath(pointer)).Run();
    }

    [Fact]
    public void An_interrupted_update_leaves_only_whole_files_and_the_next_update_completes()
    {
        var stalled = new TaskCompletionSource();
        var big = Encoding.UTF8.GetBytes(new string('b', 400_000));
        box.Server.PutIndex("a", IndexA.Add("big.bin", big));
        box.Http.Answer(ObjectTarget(big), HttpTestAnswer.StallBody(big, 100_000, stalled.Task));
        var updater = NewUpdater("a");
        updater.Silent = true;
        updater.Start();
        WaitUntil(() => box.Http.CountRequests(ObjectTarget(big)) == 1 && updater.GetStatistics().DownloadedSize > 0);

        foreach (var file in Directory.EnumerateFiles(box.Box.PersistentRoot + "/vkd/objects", "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(box.Box.PersistentRoot + "/vkd/objects", file).Replace('\\', '/');
            Assert.Equal(name, IndexFile.GetHashedPath(SHA1.HashData(File.ReadAllBytes(file))));
        }

        // The next process starts over the same folders; the old one never finishes its download.
        box.Http.Answer(ObjectTarget(big), HttpTestAnswer.Bytes(big));
        var next = new Updater(box.NewFileSystem());
        next.Add("a");
        next.Silent = true;
        next.Start();
        WaitDone(next);
        Assert.Equal(Updater.Statement.Success, next.State);
        stalled.SetResult();
        WaitUntil(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            return updater.IsDone;
        });
    }

    [Fact]
    public void Refuses_a_parallelism_below_one_and_unsafe_index_names()
    {
        var updater = NewUpdater();

        Assert.Throws<ArgumentOutOfRangeException>(() => updater.MaxParallel = 0);
        Assert.Throws<ArgumentException>(() => updater.Add("../../x"));
        Assert.Equal(5, updater.MaxParallel);
    }

    [Theory]
    [InlineData(3_000_000_000, 1_000, 3_000_000_000, int.MaxValue)]
    [InlineData(-5, 0, 0, -5)]
    public void Statistics_print_their_figures_and_clamp_large_sums(long total, int speed, long downloaded, int shownTotal)
    {
        var statistics = new Updater.Statistics
        {
            Speed = speed,
            TotalSize = Updater.Statistics.Clamp(total),
            DownloadedSize = Updater.Statistics.Clamp(downloaded),
            EstimatedRemainTime = 7,
        };

        Assert.Equal(shownTotal, statistics.TotalSize);
        Assert.Equal($"{speed}K/S {statistics.DownloadedSize}/{shownTotal} ETA:7", statistics.ToString());
    }
}
