namespace Zelvo;

public static class DirectoryHelper
{
    /// <summary>Creates the directory, with its parents, when it does not exist.</summary>
    public static void EnsureDirectory(string dir)
    {
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }
}
