/*
 * Takes an admitted job from its index names to a final state. RunJob, started by Admit, calls
 * FetchAndUpdate, which reads the indexes at hand, fetches the rest and passes them to
 * DownloadAndCheck to find, download and verify the objects they name. Failures travel two ways:
 * index fetches throw, while an object download that fails is swallowed and only surfaces as a
 * missing object in the check. Workers come from AddWorker, so their speed and bytes count in
 * GetStatistics.
 */
using System.Globalization;
using Engine;

namespace Zelvo;

public sealed partial class Updater
{
    /// <summary>
    /// A pointer file holds the raw SHA-1 digest, not its 40 hex digits.
    /// </summary>
    private const int PointerLength = 20;

    /// <summary>The job: fetch, pending, download, check; the end step runs after it in every case.</summary>
    private async Task RunJob(UpdateJob job)
    {
        try
        {
            // Inside the try, so that a throw here still releases the slot; the continuation in
            // Admit then sets Fail.
            mFileSystem.RemoveLeftStaging();
            await FetchAndUpdate(job).ConfigureAwait(false);
        }
        finally
        {
            // The continuation in Admit calls End too, for a task cancelled before it began;
            // TakeEnd lets only the first call through.
            End(job);
        }
    }

    private async Task FetchAndUpdate(UpdateJob job)
    {
        job.TotalSize = 0;
        var loaded = new List<IndexFile>();
        var fetches = new List<Task<IndexFile>>();
        // IndexNames returns a copy, so a name added from here on counts for the next job only.
        foreach (var name in IndexNames())
        {
            if (mFileSystem.ReadIndex(name) is { } index)
                loaded.Add(index);
            else
                fetches.Add(DownloadIndexFile(name));
        }

        Log.Info("[Updater]任务启动，已下载索引={0} 待下载索引={1}", loaded.Count, fetches.Count);
        state = Statement.Fetch;
        // Kept in a variable because the catch filter below asks whether the fetches themselves
        // faulted. With no fetches it is complete at once.
        var allFetched = Task.WhenAll(fetches);
        try
        {
            // One limit covers the fetches together: two that overlap and take 10 s each fit into
            // the default 15 s. Running out ends the wait, not the downloads.
            if (!await WaitFor(allFetched, TimeSpan.FromMilliseconds(Timeout)).ConfigureAwait(false))
            {
                Log.Error("[Updater]下载索引清单超时");
                state = Statement.Fail;
                return;
            }

            foreach (var fetch in fetches)
                loaded.Add(fetch.Result);
            Log.Info("[Updater]所有清单文件已准备就绪");
            await DownloadAndCheck(job, loaded).ConfigureAwait(false);
        }
        catch (Exception) when (allFetched.IsFaulted)
        {
            // The await rethrows only one exception; the task's own exception holds those of all
            // failed fetches.
            Log.Error("[Updater]下载索引清单异常：{0}", allFetched.Exception!.Flatten());
            state = Statement.Fail;
        }
        catch (Exception e)
        {
            Log.Error("[Updater]下载索引清单异常" + e.GetType().FullName + "：" + e.Message + "\n" + e.StackTrace);
            state = Statement.Fail;
        }
    }

    private async Task DownloadAndCheck(UpdateJob job, List<IndexFile> loaded)
    {
        var map = new Dictionary<string, IndexEntry>(StringComparer.Ordinal);
        var order = new List<IndexEntry>();
        foreach (var index in loaded)
            foreach (var entry in index)
                if (!map.ContainsKey(entry.HashedPath) && !mFileSystem.CheckObject(entry.Hash, StrictMode))
                {
                    // Keyed by hashed path, so an object of 100 bytes named by two indexes is
                    // downloaded once and adds 100 to the total.
                    map.Add(entry.HashedPath, entry);
                    order.Add(entry);
                }

        Log.Info("[Updater]下载Entries" + order.Count.ToString(CultureInfo.InvariantCulture));
        if (order.Count > 0)
        {
            // Set before Pending, so that whoever sees that state can already read the size to be
            // confirmed.
            job.TotalSize = order.Sum(entry => (long)entry.Size);
            state = Statement.Pending;
            await job.Confirmed.WaitAsync(job.Cancel.Token).ConfigureAwait(false);
            // Read after the wait, so a change made while pending still applies; a later one does
            // not reach this job.
            var parallel = MaxParallel;
            Log.Info(string.Format(
                CultureInfo.InvariantCulture, "[Updater]开始下载，共{0}个文件（{1:F2}M） 并发={2}", order.Count, (float)(job.TotalSize / 1048576.0), parallel));
            state = Statement.Download;
            await DownloadObjects(job, order, parallel).ConfigureAwait(false);
        }

        Log.Info("[Updater]所有文件已更新");
        Log.Info("[Updater]开始校验文件系统 严格模式={0}", StrictMode ? "True" : "False");
        state = Statement.Check;
        // Each object is re-hashed once, on all cores, except that outside strict mode an object this job's worker has
        // just checked while moving it into place is not hashed again; the first failure in check order is reported.
        var checkedEntries = (StrictMode ? loaded.SelectMany(index => index) : order).DistinctBy(entry => entry.HashedPath).ToList();
        // Each parallel step writes only its own slot, so no lock is needed and the result does
        // not depend on thread timing.
        var present = new bool[checkedEntries.Count];
        Parallel.For(0, checkedEntries.Count, i => present[i] =
            (!StrictMode && job.Downloaded.TryGetValue(checkedEntries[i].HashedPath, out var worker) && worker.LandedChecked)
            || mFileSystem.CheckObject(checkedEntries[i].Hash, true));
        // Gives -1 when nothing is broken, also for an empty list: outside strict mode, a job that
        // lacked no object succeeds without hashing.
        var broken = Array.IndexOf(present, false);
        if (broken >= 0)
        {
            Log.Error("[Updater]文件校验失败：" + checkedEntries[broken].HashedPath);
            state = Statement.Fail;
            return;
        }

        state = Statement.Success;
        Log.Info("[Updater]所有文件已校验，更新完成");
    }

    /// <summary>Runs the object downloads, at most <paramref name="parallel"/> at once; a failed one shows in the check.</summary>
    private async Task DownloadObjects(UpdateJob job, List<IndexEntry> entries, int parallel)
    {
        var permits = new SemaphoreSlim(parallel);
        var kept = new List<Task>(entries.Count);
        try
        {
            foreach (var entry in entries)
            {
                // With 5 permits the sixth entry waits here until a running download releases one.
                await permits.WaitAsync(job.Cancel.Token).ConfigureAwait(false);
                var worker = AddWorker(ObjectsFolder + entry.HashedPath);
                job.Downloaded[entry.HashedPath] = worker;
                kept.Add(RunReleasing(worker, entry.Size, permits));
            }

            await Task.WhenAll(kept).WaitAsync(job.Cancel.Token).ConfigureAwait(false);
        }
        finally
        {
            // Downloads may outlive a cancelled wait and still call Release, so the semaphore is
            // disposed only after the last of them.
            _ = Task.WhenAll(kept).ContinueWith(_ => permits.Dispose(), TaskScheduler.Default);
        }
    }

    private static async Task RunReleasing(Worker worker, long size, SemaphoreSlim permits)
    {
        try
        {
            await worker.Run(size).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The worker logged the failure; the check finds the object missing.
        }
        finally
        {
            // Must run after a failure too; lost permits would stall the loop in DownloadObjects.
            permits.Release();
        }
    }

    /// <summary>
    /// Fetches an index the stores cannot read: its pointer, then the object it names, checked against the pointer's
    /// SHA-1. A pointer or index object that fails is deleted, so that the next job fetches it afresh.
    /// </summary>
    private async Task<IndexFile> DownloadIndexFile(string indexName)
    {
        var pointerPath = await AddWorker(IndexesFolder + indexName).Run().ConfigureAwait(false);
        var pointer = await File.ReadAllBytesAsync(pointerPath).ConfigureAwait(false);
        if (pointer.Length != PointerLength)
        {
            File.Delete(pointerPath);
            throw new InvalidDataException($"the index pointer of {indexName} is {pointer.Length} bytes, not {PointerLength}");
        }

        string objectPath;
        try
        {
            objectPath = await AddWorker(ObjectsFolder + IndexFile.GetHashedPath(pointer)).Run().ConfigureAwait(false);
            if (!mFileSystem.CheckObject(pointer, removeBroken: true))
                throw new InvalidDataException($"the index object of {indexName} does not match its pointer");
        }
        catch
        {
            File.Delete(pointerPath);
            throw;
        }

        if (mFileSystem.ReadIndex(indexName) is { } index)
            return index;
        File.Delete(pointerPath);
        // This object matched its SHA-1, so CheckObject left it in place; it has to be deleted
        // explicitly.
        File.Delete(objectPath);
        throw new InvalidDataException($"the downloaded index {indexName} cannot be read");
    }

    private async Task<bool> WaitFor(Task task, TimeSpan timeout)
    {
        try
        {
            // Runs on the file system's download clock; a fault of the task passes through to the
            // caller.
            await task.WaitAsync(timeout, mFileSystem.Downloads.Time).ConfigureAwait(false);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }
}
