using System.Text;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Startup;

/// <summary>
/// A headless engine with a capturing console and a file-system sandbox whose packed and persistent "app.config"
/// the test writes; start-up components get recording modules and a fake file system.
/// </summary>
public abstract class StartupScope : IDisposable
{
    public static readonly string[] ModuleNames = ["Coroutine", "MainThreadFiber", "GameObjectPoolManager", "LuaModule"];

    protected StartupScope()
    {
        Host = new HeadlessHost();
        EngineState.UseConsole(Console);
        Box = new VfsSandbox();
        EngineState.ResetPreferences();
        AppConfigManager.ResetCache();
        ZelvoEvents.Clear();
        Files = new FakeStartupFileSystem(Journal);
        PackedConfig("""{"app_version": "1.0.0", "res_version": "1.0.0"}""");
    }

    protected HeadlessHost Host { get; }

    protected CapturingConsoleSink Console { get; } = new();

    protected VfsSandbox Box { get; }

    protected CapturingLog Log => Box.Log;

    internal Journal Journal { get; } = new();

    internal FakeStartupFileSystem Files { get; }

    protected string PersistentConfigPath => Box.PersistentFile(AppConfig.FileName);

    protected void PackedConfig(string json)
    {
        Box.Archive.Put("assets/" + AppConfig.FileName, Encoding.UTF8.GetBytes(json));
        AppConfigManager.ResetCache();
    }

    protected void PersistentConfig(string json)
    {
        File.WriteAllText(PersistentConfigPath, json);
        AppConfigManager.ResetCache();
    }

    internal RecordingModule[] Modules(string? failing = null) =>
        ModuleNames.Select(name => new RecordingModule(name, Journal, name == failing)).ToArray();

    /// <summary>A start-up component with the given modules on a new object; it starts at the next frame.</summary>
    internal Bootstrap NewBootstrap(IBootModule[] modules, string installedVersion = "1.0.0")
    {
        var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
        bootstrap.modules = modules;
        bootstrap.Files = Files;
        bootstrap.InstalledVersion = installedVersion;
        bootstrap.LuaTick = () => Journal.Add("tick");
        return bootstrap;
    }

    protected IEnumerable<string> Errors => Log.At("Error");

    public virtual void Dispose()
    {
        EngineWorld.ResetProcess();
        Box.Dispose();
        GC.SuppressFinalize(this);
    }
}
