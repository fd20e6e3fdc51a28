/*
 * Builds the path of a project's Release assembly under the repository root, which it finds by
 * walking up from the running benchmark's folder to Zelvo.sln. Nothing is built here, so an
 * assembly that is absent ends in an exception.
 */
namespace Zelvo.Bench;

/// <summary>Finds the assemblies of the projects that benchmarks run as processes, built beside the benchmark.</summary>
internal static class BuiltProjects
{
    public const string Configuration = "Release";

    public static string Assembly(string project, string assembly)
    {
        var path = Path.Combine(RepositoryRoot(), project, "bin", Configuration, "net10.0", assembly);
        return File.Exists(path) ? path : throw new FileNotFoundException($"Build {project} in {Configuration} first.", path);
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the file system root, which ends the walk.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Zelvo.sln"))) return folder.FullName;
        throw new DirectoryNotFoundException("The benchmark runs inside the repository, below Zelvo.sln.");
    }
}
