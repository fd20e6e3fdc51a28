using Engine;

namespace ShaderVariantCollector;

/// <summary>A directory walk driven by a visitor, file listing and directory creation.</summary>
public static partial class FileUtils
{
    /// <summary>
    /// Walks the tree below <paramref name="dirName"/> with a stack: each directory's files are reported before its
    /// subdirectories are entered, depth first. Hidden subdirectories and directory links are passed over.
    /// </summary>
    public static void WalkTree(string dirName, ITreeWalker walker)
    {
        ArgumentNullException.ThrowIfNull(dirName);
        ArgumentNullException.ThrowIfNull(walker);
        var pending = new Stack<string>();
        pending.Push(StringUtils.StandardisePath(dirName));
        bool first = true;
        while (pending.TryPop(out string? directory))
        {
            bool isStart = first;
            first = false;
            if (!Directory.Exists(directory) || (!isStart && IsHidden(directory)))
            {
                continue;
            }
            foreach (string file in Directory.GetFiles(directory, walker.FileSearchPattern()))
            {
                if (walker.DoFile(Child(directory, file)) == TreeWalkerCmd.Exit)
                {
                    return;
                }
            }
            if (!walker.IsRecursive())
            {
                continue;
            }
            foreach (string subdirectory in Directory.GetDirectories(directory, walker.DirectorySearchPattern()))
            {
                string path = Child(directory, subdirectory);
                if (IsHidden(path) || IsLink(path))
                {
                    continue;
                }
                switch (walker.DoDirectory(path))
                {
                    case TreeWalkerCmd.Exit:
                        return;
                    case TreeWalkerCmd.Continue:
                        pending.Push(path);
                        break;
                }
            }
        }
    }

    /// <summary>The files below <paramref name="path"/> that pass <paramref name="filter"/>; empty for no path.</summary>
    public static List<string> GetFileList(string? path, Predicate<string>? filter, bool recursive)
    {
        var files = new List<string>();
        if (!string.IsNullOrEmpty(path))
        {
            WalkTree(path, new FileScanner(files, filter, null, recursive));
        }
        return files;
    }

    /// <summary>
    /// Creates every missing directory of <paramref name="path"/>; a last segment with a name and an extension is
    /// taken for a file and left out. Errors are logged and give false.
    /// </summary>
    public static bool CreateDirectory(string path)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(path);
            string directory = LooksLikeFile(path) ? path[..Math.Max(LastSeparator(path), 0)] : path;
            string[] segments = directory.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0)
            {
                throw new ArgumentException($"The path \"{path}\" names no directory.", nameof(path));
            }
            string prefix = path.StartsWith('/') ? "/" + segments[0] : segments[0];
            CreateMissing(prefix);
            foreach (string segment in segments.Skip(1))
            {
                prefix = prefix + "/" + segment;
                CreateMissing(prefix);
            }
            return true;
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
            return false;
        }
    }

    private static string Child(string directory, string listed) =>
        (directory.EndsWith('/') ? directory : directory + "/") + Path.GetFileName(listed);

    private static bool IsHidden(string directory) => new DirectoryInfo(directory).Attributes.HasFlag(FileAttributes.Hidden);

    private static bool IsLink(string directory) => new DirectoryInfo(directory).LinkTarget is not null;

    private static bool LooksLikeFile(string path)
    {
        string last = path[(LastSeparator(path) + 1)..];
        return Path.GetFileNameWithoutExtension(last).Length > 0 && Path.GetExtension(last).Length > 0;
    }

    private static int LastSeparator(string path) => path.LastIndexOfAny(['/', '\\']);

    private static void CreateMissing(string directory)
    {
        if (!Directory.Exists(directory))
        {
            Directory.CreateDirectory(directory);
        }
    }
}
