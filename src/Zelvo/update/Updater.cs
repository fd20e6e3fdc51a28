using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// One hot-update job: fetches the named indexes that neither store can read, downloads the objects they name that
/// the stores lack (after <see cref="Confirm"/> unless <see cref="Silent"/>), verifies them and ends in
/// <see cref="Statement.Success"/> or <see cref="Statement.Fail"/>. At most <see cref="MaxWorkerCount"/> jobs run at
/// once in the process; later ones wait in a first-in, first-out queue. Admission (run now, queue, start the next at
/// the end of a job) is decided under one lock.
/// </summary>
[ScriptFacing]
[WorldState]
public sealed partial class Updater
{
    private const int DefaultMaxWorkerCount = 2;
    private const string IndexesFolder = "indexes/";
    private const string ObjectsFolder = "objects/";

    private static readonly Lock AdmissionGate = new();
    private static readonly Queue<Updater> QueuedUpdaters = new();
    private static int mMaxWorkerCount = DefaultMaxWorkerCount;
    private static int mWorkingCount;
    private static int generation;

    private readonly FileSystem mFileSystem;
    private readonly List<string> mIndexNames = [];
    private readonly ConcurrentBag<Worker> mWorkers = [];
    private volatile Statement state = Statement.Idle;
    private volatile UpdateJob? job;
    private volatile bool mConfirmed;
    private int maxParallel = 5;

    public Updater(FileSystem? fs = null) => mFileSystem = fs ?? FileSystem.Default;

    public Statement State => state;

    public bool IsDone => state is Statement.Fail or Statement.Success;

    /// <summary>Milliseconds allowed for fetching all missing indexes.</summary>
    public int Timeout { get; set; } = 15000;

    /// <summary>Object downloads in flight at once within one job; at least 1.</summary>
    public int MaxParallel
    {
        get => Volatile.Read(ref maxParallel);
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Volatile.Write(ref maxParallel, value);
        }
    }

    /// <summary>Re-hash persistent objects before the download and check every entry of every index afterwards.</summary>
    public bool StrictMode { get; set; }

    /// <summary>Start downloading without waiting for <see cref="Confirm"/>.</summary>
    public bool Silent { get; set; }

    public static int WorkingCount => Volatile.Read(ref mWorkingCount);

    public static int MaxWorkerCount
    {
        get => Volatile.Read(ref mMaxWorkerCount);
        set => Volatile.Write(ref mMaxWorkerCount, value);
    }

    /// <summary>Adds an index name to the job; a name added twice counts once.</summary>
    public void Add(string indexName)
    {
        StorePath.RequireIndexName(indexName);
        lock (mIndexNames)
            if (!mIndexNames.Contains(indexName))
                mIndexNames.Add(indexName);
    }

    /// <summary>Runs the job now or queues it.</summary>
    /// <exception cref="InvalidOperationException">A job is queued or running, or a stopped job is still ending.</exception>
    public void Start()
    {
        lock (AdmissionGate)
        {
            switch (state)
            {
                case Statement.Idle or Statement.Fail or Statement.Success:
                    // A job that reached its end state is done with its fields; only a stopped one may still use them.
                    if (state == Statement.Idle && job?.MainTask is { IsCompleted: false })
                        throw new InvalidOperationException("The stopped job of this updater is still ending.");
                    if (mWorkingCount < mMaxWorkerCount)
                    {
                        Admit();
                    }
                    else
                    {
                        Log.Info("[Updater]并发已满({0}/{1})，加入队列，排队={2}", mWorkingCount, mMaxWorkerCount, QueuedUpdaters.Count);
                        state = Statement.Queued;
                        QueuedUpdaters.Enqueue(this);
                    }
                    break;
                case Statement.QueuedStop:
                    state = Statement.Idle;
                    break;
                default:
                    throw new InvalidOperationException();
            }
        }
    }

    /// <summary>Leaves the queue, or asks a running job to stop at its next cancellable wait; the state reads Idle at once.</summary>
    public void Stop()
    {
        lock (AdmissionGate)
        {
            if (state == Statement.Queued)
            {
                state = Statement.QueuedStop;
                if (RemoveFromQueue())
                    Log.Info("退出队列成功");
                return;
            }

            if (this.job is { } job)
            {
                if (job.MainTask!.IsCompleted)
                {
                    Log.Info("已经完成或者 取消");
                }
                else
                {
                    Log.Info("取消下载成功");
                    job.Cancel.Cancel();
                }
            }

            state = Statement.Idle;
        }
    }

    /// <summary>Lets a pending job start downloading; any time, any state.</summary>
    public void Confirm()
    {
        mConfirmed = true;
        job?.Confirm();
    }

    public Statistics GetStatistics()
    {
        long speed = 0, downloaded = 0;
        foreach (var worker in mWorkers)
        {
            speed += worker.Speed;
            downloaded += worker.DownloadedSize;
        }

        var total = job?.TotalSize ?? 0;
        long remain = 0;
        if (state == Statement.Download)
            remain = speed == 0 ? -1 : (total - downloaded) / speed;
        return new Statistics
        {
            Speed = Statistics.Clamp(speed),
            TotalSize = Statistics.Clamp(total),
            DownloadedSize = Statistics.Clamp(downloaded),
            EstimatedRemainTime = Statistics.Clamp(remain),
        };
    }

    public string Dump() => string.Format(
        CultureInfo.InvariantCulture, "State:{0} MainTask:{1} STA:{2}", state, job?.MainTask?.Status.ToString() ?? "null", GetStatistics());

    /// <summary>Forgets the queue and the running count and restores the default limit; jobs still running end uncounted.</summary>
    internal static void Reset()
    {
        lock (AdmissionGate)
        {
            QueuedUpdaters.Clear();
            mWorkingCount = 0;
            mMaxWorkerCount = DefaultMaxWorkerCount;
            generation++;
        }
    }

    /// <summary>Counts the job in and starts it; called under the admission lock.</summary>
    private void Admit()
    {
        mWorkingCount++;
        mConfirmed = Silent;
        var job = new UpdateJob(generation, Silent);
        this.job = job;
        state = Statement.Fetch;
        var started = Task.Run(() => RunJob(job), job.Cancel.Token);
        job.MainTask = started.ContinueWith(
            finished =>
            {
                Log.Info("校验task是否失败");
                if (finished.IsFaulted)
                {
                    Log.Error("[Updater]执行异常：{0}", finished.Exception.InnerException);
                    state = Statement.Fail;
                }

                End(job);
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Takes updaters from the head of the queue until this one comes out; the others go back at the tail in the order
    /// taken. Called under the admission lock.
    /// </summary>
    private bool RemoveFromQueue()
    {
        var taken = new List<Updater>();
        var found = false;
        while (QueuedUpdaters.TryDequeue(out var head))
        {
            if (ReferenceEquals(head, this))
            {
                found = true;
                break;
            }

            taken.Add(head);
        }

        foreach (var updater in taken)
            QueuedUpdaters.Enqueue(updater);
        return found;
    }

    /// <summary>Releases the job's slot and starts at most one queued updater; once per job.</summary>
    private void End(UpdateJob job)
    {
        if (!job.TakeEnd())
            return;
        Log.Info("[Updater]准备下一组updater 1");
        lock (AdmissionGate)
        {
            if (job.Generation != generation)
                return;
            mWorkingCount--;
            Log.Info("[Updater]准备下一组updater 2");
            if (QueuedUpdaters.TryDequeue(out var next))
            {
                Log.Info("[Updater]下一组更新开始");
                next.Admit();
            }
        }
    }

    private string[] IndexNames()
    {
        lock (mIndexNames)
            return [.. mIndexNames];
    }

    private Worker AddWorker(string relativePath)
    {
        var worker = mFileSystem.GetWorker(relativePath);
        mWorkers.Add(worker);
        return worker;
    }
}
