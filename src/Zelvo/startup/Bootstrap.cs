using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Zelvo;

/// <summary>
/// Starts the framework. On creation it writes its start line, survives scene loads and prepares the optional FPS
/// overlay; on its first frame it clears the framework events, migrates downloaded content when the installed build
/// changed, mounts the virtual file system (each attempt behind the store job it waits for), boots the modules in
/// order, tells the start-up screens so (<see cref="ModulesBooted"/>) and ticks the Lua environment once per real-time second.
/// </summary>
public sealed class Bootstrap : Behaviour
{
    private const float TickIntervalSeconds = 1f;

    private readonly FpsMeter meter = new();
    private GUIStyle fontStyle = new();

    /// <summary>The boot modules, in boot order.</summary>
    internal IBootModule[] modules { get; set; } = BootModules.Create();

    internal IStartupFileSystem Files { get; set; } = new DefaultStartupFileSystem();

    /// <summary>The installed build's version, which the configured version is compared with.</summary>
    internal string InstalledVersion { get; set; } = Application.Version;

    /// <summary>What the tick routine calls each second.</summary>
    internal Action LuaTick { get; set; } = TickLuaEnvironment;

    /// <summary>
    /// Unmounts every index, forgets the cached configuration and unloads each module in reverse boot order, so the
    /// routine runner is unloaded last and the Lua module's unload can still start routines.
    /// </summary>
    public void UnLoad()
    {
        Files.UnmountAll();
        AppConfigManager.ResetCache();
        foreach (var module in Enumerable.Reverse(modules))
        {
            try
            {
                module.UnLoad();
            }
            catch (Exception e)
            {
                Log.Error("[Bootstrap]UnLoad module:{0} failed: {1} trace:\n{2}", module.Name, e.Message, e.StackTrace);
            }
            Log.Debug("UnLoad module:{0}", module.Name);
        }
    }

    /// <summary>Unmounts, forgets the cached configuration, mounts again and reloads each module in order.</summary>
    public void Reload() => StartRoutine(Reloading());

    protected override void Awake()
    {
        EngineConsole.Log("time=" + Time.RealTime.ToString(CultureInfo.InvariantCulture) + " |Bootstrap Awake");
        DontDestroyOnLoad(GameObject);
        if (!PackedConfigurationReadable())
            return;
        if (ShowFps)
            fontStyle = FpsOverlay.Style();
    }

    protected override void Start() => StartRoutine(StartupSequence());

    protected override void Update()
    {
        if (ShowFps)
            meter.Measure(Time.RealTime, GC.GetTotalMemory(false));
    }

    protected override void OnGUI()
    {
        if (ShowFps)
            FpsOverlay.Draw(meter, fontStyle);
    }

    private static bool ShowFps => StartupFailure.Current is null && AppConfigManager.Get<AppConfig>().show_fps;

    /// <summary>Reads the configuration once; a missing or damaged packed archive or configuration ends the start-up.</summary>
    private static bool PackedConfigurationReadable()
    {
        try
        {
            AppConfigManager.Get<AppConfig>();
            return true;
        }
        catch (Exception e)
        {
            var file = e is System.Text.Json.JsonException
                ? AppConfig.FileName + " in " + StreamingAssetsHelper.ArchiveLocation
                : StreamingAssetsHelper.ArchiveLocation;
            StartupFailure.Report(StartupProblem.PackedArchive, file, e);
            return false;
        }
    }

    private IEnumerator StartupSequence()
    {
        if (StartupFailure.Current is not null)
            yield break;
        ZelvoEvents.Clear();
        var prune = new VersionMigration(Files, InstalledVersion).Run();
        if (prune is not null)
            yield return new WaitUntil(() => prune.IsDone);
        yield return new MountAttempts(Files).Run();
        if (StartupFailure.Current is not null)
            yield break;
        foreach (var module in modules)
        {
            module.Boot();
            Log.Debug("{0} booted!", module.Name);
        }
        StartRoutine(TickingLua());
        ModulesBooted.Raise();
    }

    private IEnumerator Reloading()
    {
        Files.UnmountAll();
        AppConfigManager.ResetCache();
        yield return new MountAttempts(Files).Run();
        foreach (var module in modules)
        {
            module.Reload();
            Log.Debug("Reloaded module:{0}", module.Name);
        }
    }

    private IEnumerator TickingLua()
    {
        var wait = YielderFactory.WaitForSecondsRealtime(TickIntervalSeconds);
        while (true)
        {
            yield return wait;
            try
            {
                LuaTick();
            }
            catch (Exception e)
            {
                Log.Error("[Bootstrap]Lua tick failed: {0} trace:\n{1}", e.Message, e.StackTrace);
            }
        }
    }

    private static void TickLuaEnvironment() => LuaModule.Instance?.Env?.Tick();
}
