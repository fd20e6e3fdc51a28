using Engine.Scripting;

namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>
    /// Checks every persistent index: a pointer whose index object is missing, damaged or not what the pointer names
    /// is deleted, and each object of the index is re-hashed once and deleted when broken. A transient read failure
    /// keeps the pointer.
    /// </summary>
    [ScriptFacing]
    public sealed class RepairJob : Job
    {
        public RepairJob(FileSystem fs) : base(fs)
        {
        }

        protected override void OnExecute()
        {
            Log.Info("[FileSystem]开始校验文件系统");
            FileSystem.RemoveLeftStaging();
            var objects = PersistentFolder(FileSystem.Setting.CategoryObjects);
            var pointers = ListFiles(PersistentFolder(FileSystem.Setting.CategoryIndexes));
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < pointers.Count; i++)
            {
                Progress = (float)i / pointers.Count;
                try
                {
                    CheckIndex(pointers[i], objects, seen);
                }
                catch (Exception e) when (IsTransient(e))
                {
                    Log.Warning("[FileSystem]校验索引 {0} 时读写失败，保留索引：{1}", pointers[i], e.Message);
                }
                catch
                {
                    File.Delete(pointers[i]);
                }
            }
            Log.Info("[FileSystem]文件系统校验完成");
            Progress = 1;
        }

        private void CheckIndex(string pointerPath, string objects, HashSet<string> seen)
        {
            byte[] pointer;
            using (var stream = OpenShared(pointerPath))
                pointer = ReadToEnd(stream);
            var hashedPath = IndexFile.GetHashedPath(pointer);
            var indexPath = objects + "/" + hashedPath;
            if (!File.Exists(indexPath))
                throw new FileNotFoundException("index object not in the persistent store", indexPath);
            if (!FileSystem.CheckObject(pointer, removeBroken: true))
                throw new InvalidDataException("index object does not match its pointer: " + hashedPath);
            var index = IndexFile.Read(indexPath);
            seen.Add(hashedPath);
            foreach (var entry in index)
                if (seen.Add(entry.HashedPath))
                    FileSystem.CheckObject(entry.Hash, removeBroken: true);
        }

        // A damaged pointer or index deletes the pointer; any other read or access failure may pass and keeps it.
        internal static bool IsTransient(Exception e) =>
            e is UnauthorizedAccessException
            || e is IOException and not (EndOfStreamException or FileNotFoundException or DirectoryNotFoundException);
    }
}
