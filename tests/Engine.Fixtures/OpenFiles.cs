namespace Engine.Fixtures;

/// <summary>Counts this process's open handles on a file, from the kernel's table of open descriptors.</summary>
public static class OpenFiles
{
    public static int Count(string path)
    {
        var full = Path.GetFullPath(path);
        var count = 0;
        foreach (var descriptor in Directory.EnumerateFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(descriptor).LinkTarget == full)
                    count++;
            }
            catch (IOException)
            {
                // The descriptor closed while the table was read.
            }
        }
        return count;
    }
}
