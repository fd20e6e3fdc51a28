/*
 * Sends manifest questions to one shared repository, made on first use, so callers share its
 * cached manifest.
 */
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>The installed manifest repository (the compatibility one unless another is set) and forwarders to it.</summary>
[ScriptFacing]
[WorldState]
public static class ManifestRepository
{
    /// <summary>
    /// Serves as the URI of both the manifest loader and its bundle loader, so Invalidate discards
    /// both under it.
    /// </summary>
    public const string FileName = "manifest.b";

    private static IManifestRepository? mRepository;

    public static IManifestRepository Repository
    {
        get => mRepository ??= new CompatibilityManifestRepository();
        set => mRepository = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string[] GetDirectDependencies(string uri) => Repository.GetDirectDependencies(uri);

    public static string[] GetAllDependencies(string uri) => Repository.GetAllDependencies(uri);

    public static void Invalidate() => Repository.Invalidate();

    /// <summary>
    /// Drops a repository set by hand too; the next read makes the compatibility one.
    /// </summary>
    internal static void Reset() => mRepository = null;
}
