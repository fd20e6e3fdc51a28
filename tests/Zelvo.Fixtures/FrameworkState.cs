using Engine;

namespace Zelvo.Fixtures;

/// <summary>The framework's internal state seams for the tests of the layers above it.</summary>
public static class FrameworkState
{
    /// <summary>Forgets everything a start left in the process, as a new run of the player would.</summary>
    public static void Reset() => EngineWorld.ResetProcess();

    /// <summary>Installs the packed archive at the given path as the application's.</summary>
    public static void UseZipArchive(string path) => StreamingAssetsHelper.UseArchive(new ZipPackedArchive(path));
}
