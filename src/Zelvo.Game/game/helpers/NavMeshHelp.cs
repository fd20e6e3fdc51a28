using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Scripting;
using Zelvo;

/// <summary>
/// Navigation-mesh queries for scripts, over a triangulation cached by <see cref="CalculateTriangulation"/>, and a
/// path recorder for authoring the town.
/// </summary>
[ScriptFacing]
[WorldState]
public static class NavMeshHelp
{
    public const string PathFileName = "town_path.json";

    /// <summary>The most characters <see cref="SavePath"/> writes.</summary>
    public const int MaxPathFileLength = 4 * 1024 * 1024;

    private static NavMeshTriangulation navMeshData = NavMeshTriangulation.Empty;

    internal static void Reset() => navMeshData = NavMeshTriangulation.Empty;

    public static void CalculateTriangulation() => navMeshData = Navigation.Triangulate();

    /// <summary>
    /// A point between three consecutive entries of the cached index list from a random start index: first along
    /// the first two, then towards the third. Needs a triangulation of at least four indices.
    /// </summary>
    public static Vector3 GetRandomLocation()
    {
        var (vertices, indices) = (navMeshData.Vertices, navMeshData.Indices);
        if (indices.Length < 4) throw new InvalidOperationException("GetRandomLocation needs a navigation mesh of at least four indices; call CalculateTriangulation first.");
        var a = GameRandom.Range(0, indices.Length - 3);
        var p0 = vertices[indices[a]];
        var p1 = vertices[indices[a + 1]];
        var t1 = GameRandom.Range(0f, 1f);
        var p2 = vertices[indices[a + 2]];
        var t2 = GameRandom.Range(0f, 1f);
        var q = Vector3.Lerp(p0, p1, Math.Clamp(t1, 0, 1));
        return Vector3.Lerp(q, p2, Math.Clamp(t2, 0, 1));
    }

    /// <summary>The nearest navigation-mesh point within <paramref name="d"/> of <paramref name="v"/> among the masked areas, else <paramref name="v"/>.</summary>
    public static Vector3 GetNearPosition(Vector3 v, float d, int areaMask) =>
        Navigation.SampleNearest(v, d, areaMask, out var nearest) ? nearest : v;

    /// <summary>
    /// Logs the path and, in debug mode, writes it as compact JSON to "town_path.json" under the persistent data
    /// folder (replacing the file as a whole). Outside debug mode, and for a path longer than
    /// <see cref="MaxPathFileLength"/> characters, nothing is written and an error is logged.
    /// </summary>
    public static void SavePath(float[][][] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var json = PathJson.Write(path);
        EngineConsole.Log(JsonSerializer.Serialize(path));
        if (!AppConfigManager.Get<AppConfig>().debug_mode)
        {
            EngineConsole.LogError($"{PathFileName} is written in debug mode only.");
            return;
        }
        if (json.Length > MaxPathFileLength)
        {
            EngineConsole.LogError($"{PathFileName} is not written: the path takes {json.Length} characters, more than {MaxPathFileLength}.");
            return;
        }
        AtomicFile.Write(PathHelper.GetPersistentDataPath(PathFileName), stream =>
        {
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(json);
        });
    }
}
