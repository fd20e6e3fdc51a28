/*
 * Empties the persistent store on the job's thread: first the index pointers, then the objects,
 * then the subfolders that held them. With this order, a run that stops halfway leaves objects
 * without a pointer, not pointers to deleted objects. An exception ends the run, and Job.Run
 * records it as the error.
 */
using Engine.Scripting;

namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>Deletes all downloaded content; the folders themselves remain. The version count is only logged.</summary>
    [ScriptFacing]
    public sealed class PruneJob : Job
    {
        private readonly int mPreserve;

        internal PruneJob(FileSystem fs, int preserve) : base(fs) => mPreserve = preserve;

        protected override void OnExecute()
        {
            Log.Info("[FileSystem]开始清理文件系统，保留版本数={0}", mPreserve);
            // Both folders are resolved before the first delete, so a refused path ends the job
            // with nothing removed.
            var indexes = PersistentFolder(FileSystem.Setting.CategoryIndexes);
            var objects = PersistentFolder(FileSystem.Setting.CategoryObjects);

            foreach (var pointer in ListFiles(indexes))
            {
                File.Delete(pointer);
                Log.Info(pointer);
            }
            Progress = 0.5f;

            var files = ListFiles(objects);
            foreach (var file in files)
                Log.Info("[FileSystem]待清理：" + file);
            Log.Info("[FileSystem]共{0}个文件待清理", files.Count);
            for (var n = 0; n < files.Count; n++)
            {
                // Covers the second half: four files give 0.5, 0.625, 0.75 and 0.875. An empty
                // list never reaches the division.
                Progress = (float)n / files.Count * 0.5f + 0.5f;
                File.Delete(files[n]);
            }

            var options = new EnumerationOptions { AttributesToSkip = FileAttributes.ReparsePoint };
            foreach (var folder in Directory.GetDirectories(objects, "*", options))
                Directory.Delete(folder, recursive: true);

            Log.Info("[FileSystem]文件系统清理完成");
            Progress = 1;
        }
    }
}
