namespace Engine;

/// <summary>Tells whether a file can be made in a folder, by making and removing an empty one.</summary>
public static class FolderWriteProbe
{
    /// <summary>Why no file can be made in the folder, or null when one can.</summary>
    public static string? Problem(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var probe = Path.Combine(folder, ".write-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is UnauthorizedAccessException ? "permission to write there is denied" : e.Message.Replace(probe, folder, StringComparison.Ordinal);
        }
    }
}
