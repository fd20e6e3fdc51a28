using Engine;
using Engine.Rendering;
using Engine.Scripting;

namespace Zelvo.Player;

/// <summary>Sets the engine's services up for this run of the player, before anything else uses them.</summary>
internal static class PlayerServices
{
    public const string LogFileName = "player.log";

    /// <summary>
    /// Sets the services up. A data or cache folder that cannot be made or written (<paramref name="writeProblem"/>
    /// tells why a folder cannot) is an I/O error before anything is written.
    /// </summary>
    public static void Configure(CommandLine commandLine, Func<string, string?> writeProblem)
    {
        _ = Task.Run(ScriptTypes.PublishAll);
        _ = Task.Run(EngineWorld.FindAhead);
        Application.UseIdentity(PlayerIdentity.Application);
        Application.UseFolderOptions(commandLine.DataDirectory, commandLine.CacheDirectory);
        DataFolders.Require(writeProblem);
        _ = AppConfigManager.PreparePackedCopy<AppConfig>();
        EngineConsole.AddSink(new LogFileSink(Application.PersistentDataPath + "/" + LogFileName));
        PictureLoaders.Register();
        if (commandLine.RecordConsent)
            RecordConsent();
    }

    /// <summary>
    /// Stores consent in the preferences under the key the Agree button writes. When they cannot be saved, consent
    /// still holds for this run, and the console says so.
    /// </summary>
    internal static void RecordConsent()
    {
        try
        {
            Preferences.SetInt(UIProtocl.ConsentKey, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogError("The consent could not be saved, it holds for this run only: " + e.Message);
        }
    }
}
