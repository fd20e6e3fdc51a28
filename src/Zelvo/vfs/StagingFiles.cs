using System.Buffers;
using System.Collections.Concurrent;
using Engine;

namespace Zelvo;

/// <summary>
/// The staging files of running downloads, "&lt;rel&gt;.&lt;guid&gt;.part" below the worker folder. A killed download
/// leaves its staging file behind; <see cref="RemoveUnowned"/> deletes every one that no running download owns.
/// </summary>
[WorldState(StateLifetime.Process)]
internal static class StagingFiles
{
    private const string Suffix = ".part";
    private const int GuidLength = 32;

    [ProcessWide("a constant set of characters, never written")]
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdef");
    private static readonly ConcurrentDictionary<string, byte> Owned = new(StringComparer.Ordinal);

    /// <summary>The staging file of a new download of <paramref name="relativePath"/> below <paramref name="folder"/>, owned until released.</summary>
    public static string Claim(string folder, string relativePath)
    {
        var path = folder + "/" + relativePath + "." + Guid.NewGuid().ToString("N") + Suffix;
        Owned.TryAdd(Path.GetFullPath(path), 0);
        return path;
    }

    public static void Release(string path) => Owned.TryRemove(Path.GetFullPath(path), out _);

    /// <summary>Deletes the staging files below <paramref name="folder"/> that no running download owns; the number deleted.</summary>
    public static int RemoveUnowned(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + Suffix, SearchOption.AllDirectories))
            {
                if (!IsStagingName(file) || Owned.ContainsKey(Path.GetFullPath(file)))
                    continue;
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Worker]staging files left by interrupted downloads cannot all be removed: " + e.Message);
        }
        return removed;
    }

    internal static void Reset() => Owned.Clear();

    // "<name>.<32 lower-case hex digits>.part"
    private static bool IsStagingName(string file)
    {
        var name = Path.GetFileName(file.AsSpan())[..^Suffix.Length];
        var dot = name.Length - GuidLength - 1;
        return dot > 0 && name[dot] == '.' && !name[(dot + 1)..].ContainsAnyExcept(HexDigits);
    }
}
