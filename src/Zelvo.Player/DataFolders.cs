using Engine;

namespace Zelvo.Player;

/// <summary>
/// The persistent data and cache folders must be made and written before anything of the start uses them;
/// what stops that names the folder and the reason.
/// </summary>
internal static class DataFolders
{
    /// <summary>Makes both folders and checks that each can be written, with <paramref name="writeProblem"/> telling why a folder cannot.</summary>
    /// <exception cref="IOException">A folder cannot be made or written.</exception>
    public static void Require(Func<string, string?> writeProblem)
    {
        Require("persistent data", Application.PersistentDataPath, writeProblem);
        Require("temporary cache", Application.TemporaryCachePath, writeProblem);
    }

    private static void Require(string role, string folder, Func<string, string?> writeProblem)
    {
        if (writeProblem(folder) is { } problem)
            throw new IOException($"The {role} folder {folder} cannot be written: {problem}.");
    }
}
