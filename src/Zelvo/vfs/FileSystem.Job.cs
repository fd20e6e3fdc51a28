using Engine.Scripting;

namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>
    /// A background job on the persistent store, run once on a thread-pool thread. Callers poll <see cref="IsDone"/>,
    /// which becomes true only after <see cref="Error"/>, <see cref="StackTrace"/> and <see cref="Progress"/> are final.
    /// </summary>
    [ScriptFacing]
    public abstract class Job
    {
        private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private string? mError;
        private bool isDone;
        private float progress;
        private string? stackTrace;
        private int mIsStarted;

        protected Job(FileSystem fs)
        {
            ArgumentNullException.ThrowIfNull(fs);
            FileSystem = fs;
        }

        public string? Error => Volatile.Read(ref mError);

        public bool IsDone => Volatile.Read(ref isDone);

        public float Progress
        {
            get => Volatile.Read(ref progress);
            protected set
            {
                Volatile.Write(ref progress, value);
                ProgressObserver?.Invoke(value);
            }
        }

        public string? StackTrace => Volatile.Read(ref stackTrace);

        public FileSystem FileSystem { get; }

        /// <summary>Completes once the job has ended, with or without success.</summary>
        internal Task Completion => completion.Task;

        /// <summary>Sees every value the job gives <see cref="Progress"/>, on the job's thread.</summary>
        internal Action<float>? ProgressObserver { get; set; }

        /// <summary>Queues the job on the thread pool; a job starts once.</summary>
        public void Start()
        {
            if (Interlocked.Exchange(ref mIsStarted, 1) != 0)
                throw new InvalidOperationException("started");
            ThreadPool.UnsafeQueueUserWorkItem(static job => job.Run(), this, preferLocal: false);
        }

        protected abstract void OnExecute();

        /// <summary>The persistent folder of a category, refused unless it lies below the persistent data directory.</summary>
        private protected string PersistentFolder(string category)
        {
            var folder = StorePath.Folder(FileSystem.Setting, category);
            StorePath.RequireBelowPersistentData(PathHelper.PersistentDataPath, folder);
            return folder;
        }

        /// <summary>Every file below a folder, not following links into other folders.</summary>
        private protected static List<string> ListFiles(string folder) =>
            Directory.EnumerateFiles(folder, "*", new EnumerationOptions
            {
                RecurseSubdirectories = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
                IgnoreInaccessible = false,
            }).ToList();

        private void Run()
        {
            try
            {
                OnExecute();
            }
            catch (Exception e)
            {
                Volatile.Write(ref mError, e.Message);
                Volatile.Write(ref stackTrace, e.StackTrace);
                Log.Error(e.Message + "\n" + e.StackTrace);
            }
            finally
            {
                Volatile.Write(ref isDone, true);
                completion.SetResult();
            }
        }
    }

    /// <summary>Deletes every index pointer and every object of the persistent store.</summary>
    public Job Prune(int preserve = 1) => Started(new PruneJob(this, preserve));

    /// <summary>Drops damaged index pointers and objects whose content no longer matches their SHA-1.</summary>
    public Job SelfRepair() => Started(new RepairJob(this));

    private static Job Started(Job job)
    {
        job.Start();
        return job;
    }
}
