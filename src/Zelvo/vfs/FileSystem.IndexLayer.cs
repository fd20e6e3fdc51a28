namespace Zelvo;

public sealed partial class FileSystem
{
    /// <summary>One mounted index: its entries, and the open packages that its package entries name.</summary>
    internal sealed class IndexLayer
    {
        private readonly Dictionary<ulong, IndexEntry> mEntryMap = [];
        private readonly FileSystem mFileSystem;
        private readonly IndexFile mIndex;
        private readonly List<PkgFile> packages = [];

        internal IndexLayer(FileSystem fs, string name, IndexFile index)
        {
            mFileSystem = fs;
            Name = name;
            mIndex = index;
        }

        public string Name { get; }

        /// <summary>Fills the entry map and opens every package entry; on failure every package opened so far is closed.</summary>
        internal void Mount(bool check = true)
        {
            try
            {
                foreach (var entry in mIndex)
                    MountEntry(entry, check);
            }
            catch
            {
                Unmount();
                throw;
            }
        }

        internal bool Exists(ulong pathHash)
        {
            if (mEntryMap.ContainsKey(pathHash))
                return true;
            foreach (var package in packages)
                if (package.Exists(pathHash))
                    return true;
            return false;
        }

        /// <summary>
        /// The layer's own entry wins over its packages. An entry whose object is gone logs an error and yields null,
        /// so the file system asks the older layers; this layer's packages are not asked then.
        /// </summary>
        internal Stream? Open(ulong pathHash)
        {
            if (mEntryMap.TryGetValue(pathHash, out var entry))
            {
                var stream = mFileSystem.open(mFileSystem.Setting.CategoryObjects, entry.HashedPath);
                if (stream is null)
                    Log.Error("[IndexLayer]文件系统异常 {0:x}索引项存在但文件流不存在", pathHash);
                return stream;
            }
            foreach (var package in packages)
            {
                var block = package.Read(pathHash);
                if (block is not null)
                    return block;
            }
            return null;
        }

        internal void Unmount()
        {
            foreach (var package in packages)
                package.Close();
            packages.Clear();
            mEntryMap.Clear();
        }

        private void MountEntry(IndexEntry entry, bool check)
        {
            mEntryMap[entry.Path] = entry;
            if (entry.Type == IndexEntryType.Pkg)
                OpenPackage(entry);
            else if (check && !mFileSystem.CheckObject(entry.Hash))
                throw new IOException("entry '" + entry.HashedPath + "' in index file '" + Name + "' not exists");
        }

        private void OpenPackage(IndexEntry entry)
        {
            var stream = mFileSystem.open(mFileSystem.Setting.CategoryObjects, entry.HashedPath, inPlace: true)
                ?? throw new IOException("pkg '" + entry.HashedPath + "' in index file '" + Name + "' not exists");
            try
            {
                var setting = mFileSystem.Setting;
                var name = setting.Prefix + "/" + setting.CategoryObjects + "/" + entry.HashedPath;
                packages.Add(PkgFile.Read(stream, CopyBufferSize, name, setting.MaxBlockSize));
            }
            catch
            {
                stream.Dispose();
                throw;
            }
        }
    }
}
