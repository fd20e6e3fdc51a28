using Engine;

namespace Zelvo;

/// <summary>Paths inside the project folder, for project-time tools: the data path without its final "/Assets".</summary>
[WorldState(StateLifetime.Process)]
public static class ProjectPathHelper
{
    private const string AssetsSuffix = "/Assets";

    private static string? mRoot;

    public static string Root => mRoot ??= ProjectRoot(PathHelper.FormatSeperator(Application.DataPath));

    public static string StreamingAssets => Get("Assets/StreamingAssets");

    public static string ResourcesPath => Get("Assets/Resources");

    public static string Get(string relativePath) => PathHelper.FormatSeperator(Path.Combine(Root, relativePath));

    /// <summary>Forgets the cached root so it is computed again.</summary>
    internal static void Reset() => mRoot = null;

    private static string ProjectRoot(string dataPath) =>
        dataPath.EndsWith(AssetsSuffix, StringComparison.Ordinal) ? dataPath[..^AssetsSuffix.Length] : dataPath;
}
