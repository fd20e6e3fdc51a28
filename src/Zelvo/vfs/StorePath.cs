using System.Buffers;
using System.Text.RegularExpressions;
using Engine;

namespace Zelvo;

/// <summary>
/// Builds the store's full paths and keys and checks every name that becomes part of one: no rooted names, no "." or
/// "..", no backslashes, ":" or control characters, no empty segments, and the result stays under its folder.
/// </summary>
internal static partial class StorePath
{
    private const string IndexesFolder = "indexes/";
    private const string ObjectsFolder = "objects/";

    private static readonly SearchValues<char> ForbiddenInSegment = SearchValues.Create("/\\:");

    /// <summary>Root/Prefix/category, with each setting checked.</summary>
    public static string Folder(Setting setting, string category)
    {
        RequireRoot(setting.Root, nameof(Setting.Root));
        RequireSegment(setting.Prefix, nameof(Setting.Prefix));
        RequireSegment(category, nameof(category));
        return setting.Root + "/" + setting.Prefix + "/" + category;
    }

    /// <summary>The persistent file of a store-relative path, confined to its category folder.</summary>
    public static string File(Setting setting, string category, string relativePath)
    {
        var folder = Folder(setting, category);
        RequireRelative(relativePath, nameof(relativePath));
        var path = folder + "/" + relativePath;
        if (!FolderBounds.IsBelow(folder, path))
            throw new ArgumentException($"'{relativePath}' leaves its folder '{folder}'", nameof(relativePath));
        return path;
    }

    /// <summary>The package-store key of a store-relative path: Prefix/category/relativePath.</summary>
    public static string Key(Setting setting, string category, string relativePath)
    {
        RequireSegment(setting.Prefix, nameof(Setting.Prefix));
        RequireSegment(category, nameof(category));
        RequireRelative(relativePath, nameof(relativePath));
        return setting.Prefix + "/" + category + "/" + relativePath;
    }

    /// <summary>An index name: one or more "/"-separated safe segments.</summary>
    public static void RequireIndexName(string indexName)
    {
        if (!IsRelative(indexName))
            throw new ArgumentException("invalid index name: " + indexName, nameof(indexName));
    }

    /// <summary>Whether <paramref name="value"/> is one or more "/"-separated safe segments.</summary>
    public static bool IsSafeRelative(string? value) => IsRelative(value);

    /// <summary>A worker's path: "indexes/" and an index name, or "objects/" and a hashed path.</summary>
    public static void RequireWorkerPath(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var valid = relativePath.StartsWith(IndexesFolder, StringComparison.Ordinal)
            ? IsRelative(relativePath[IndexesFolder.Length..])
            : relativePath.StartsWith(ObjectsFolder, StringComparison.Ordinal) && HashedPathPattern().IsMatch(relativePath[ObjectsFolder.Length..]);
        if (!valid)
            throw new ArgumentException("invalid download path: " + relativePath, nameof(relativePath));
    }

    /// <summary>Refuses <paramref name="folder"/> unless it lies below the persistent data directory <paramref name="persistentData"/>.</summary>
    public static void RequireBelowPersistentData(string persistentData, string folder)
    {
        if (!FolderBounds.IsBelow(persistentData, folder))
            throw new InvalidOperationException($"'{folder}' does not lie below the persistent data directory '{persistentData}'");
    }

    private static void RequireRoot(string root, string name)
    {
        if (string.IsNullOrEmpty(root) || HasControl(root) || HasParentSegment(root))
            throw new ArgumentException($"invalid {name}: {root}", name);
    }

    private static bool HasParentSegment(string path)
    {
        foreach (var range in path.AsSpan().SplitAny('/', '\\'))
            if (path.AsSpan()[range] is "..")
                return true;
        return false;
    }

    private static void RequireSegment(string? value, string name)
    {
        if (!IsSegment(value))
            throw new ArgumentException($"invalid {name}: {value}", name);
    }

    private static void RequireRelative(string value, string name)
    {
        if (!IsRelative(value))
            throw new ArgumentException("invalid store path: " + value, name);
    }

    private static bool IsRelative(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return false;
        foreach (var range in value.AsSpan().Split('/'))
            if (!IsSegment(value.AsSpan()[range]))
                return false;
        return true;
    }

    private static bool IsSegment(ReadOnlySpan<char> segment) =>
        !segment.IsEmpty && segment is not "." and not ".."
        && segment.IndexOfAny(ForbiddenInSegment) < 0 && !HasControl(segment);

    private static bool HasControl(ReadOnlySpan<char> text) =>
        text.ContainsAnyInRange('\0', '\u001f') || text.ContainsAnyInRange('\u007f', '\u009f');

    [GeneratedRegex("^[0-9a-f]{2}/[0-9a-f]{38}$")]
    private static partial Regex HashedPathPattern();
}
