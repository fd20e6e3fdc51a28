namespace ShaderVariantCollector;

public static partial class FileUtils
{
    public enum TreeWalkerCmd
    {
        Continue = 0,
        Skip = 1,
        Exit = 2,
    }

    /// <summary>The visitor of <see cref="WalkTree"/>.</summary>
    public interface ITreeWalker
    {
        bool IsRecursive();

        TreeWalkerCmd DoFile(string name);

        TreeWalkerCmd DoDirectory(string name);

        /// <summary>The listing pattern for files, with <c>*</c> and <c>?</c>.</summary>
        string FileSearchPattern();

        /// <summary>The listing pattern for subdirectories, with <c>*</c> and <c>?</c>.</summary>
        string DirectorySearchPattern();
    }

    /// <summary>A visitor that walks everything and reports nothing.</summary>
    public abstract class BaseTreeWalker : ITreeWalker
    {
        public virtual bool IsRecursive() => true;

        public virtual TreeWalkerCmd DoFile(string name) => TreeWalkerCmd.Continue;

        public virtual TreeWalkerCmd DoDirectory(string name) => TreeWalkerCmd.Continue;

        public virtual string FileSearchPattern() => "*";

        public virtual string DirectorySearchPattern() => "*";
    }

    /// <summary>Collects the paths of the files that pass its filter; a directory filter leaves directories out.</summary>
    public sealed class FileScanner(List<string> allFiles, Predicate<string>? fileFilter, Predicate<string>? directoryFilter, bool recursive)
        : BaseTreeWalker
    {
        private readonly List<string> m_allFiles = allFiles;
        private readonly Predicate<string>? m_fileFilter = fileFilter;
        private readonly Predicate<string>? m_directoryFilter = directoryFilter;
        private readonly bool m_recursive = recursive;

        public override bool IsRecursive() => m_recursive;

        public override TreeWalkerCmd DoFile(string name)
        {
            if (m_fileFilter is null || m_fileFilter(name))
            {
                m_allFiles.Add(name);
            }
            return TreeWalkerCmd.Continue;
        }

        public override TreeWalkerCmd DoDirectory(string name) =>
            m_directoryFilter is null || m_directoryFilter(name) ? TreeWalkerCmd.Continue : TreeWalkerCmd.Skip;
    }
}
