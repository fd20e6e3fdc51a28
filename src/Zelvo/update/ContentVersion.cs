using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The content index that the last successful update brought, kept in the preferences, so that a later start shows
/// that content from its first screen, before the update of that start has even asked the server.
/// </summary>
[ScriptFacing]
public static class ContentVersion
{
    public const string PreferenceKey = "ContentVersion";

    /// <summary>The remembered index name, or null.</summary>
    public static string? Latest => Preferences.HasKey(PreferenceKey) && Preferences.GetString(PreferenceKey) is { Length: > 0 } name ? name : null;

    /// <summary>Remembers a mounted update's index; when the preferences cannot be saved it holds for this run only, and the log says so.</summary>
    public static void Remember(string indexName)
    {
        StorePath.RequireIndexName(indexName);
        try
        {
            Preferences.SetString(PreferenceKey, indexName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[ContentVersion]the updated content \"{0}\" could not be remembered for the next start: {1}", indexName, e.Message);
        }
    }

    /// <summary>
    /// Mounts the remembered index over <paramref name="fs"/>'s content when the stores still hold it; true when it is
    /// mounted. An index that no longer reads (pruned, damaged) is forgotten, and the content stays what it was.
    /// </summary>
    public static bool MountLatest(FileSystem fs)
    {
        ArgumentNullException.ThrowIfNull(fs);
        if (Latest is not { } name)
            return false;
        try
        {
            if (fs.ReadIndex(name) is null)
            {
                Forget();
                return false;
            }
            fs.Mount(name);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning("[ContentVersion]the updated content \"{0}\" cannot be mounted and is forgotten: {1}", name, e.Message);
            Forget();
            return false;
        }
    }

    private static void Forget()
    {
        try
        {
            Preferences.DeleteKey(PreferenceKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[ContentVersion]the updated content could not be forgotten: {0}", e.Message);
        }
    }
}
