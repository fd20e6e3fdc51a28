using System.Text;
using Engine;
using Engine.Host;
using Engine.Scripting;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Lua;

/// <summary>
/// A headless engine, a file-system sandbox with a capturing log, and a clean Lua module state. Scripts
/// go into a mounted index of the default file system, debug files under the persistent "Lua" folder.
/// </summary>
public abstract class LuaScope : IDisposable
{
    protected LuaScope()
    {
        Host = new HeadlessHost();
        Box = new VfsSandbox();
        ScriptTypes.Register(typeof(LuaScope).Assembly);
        AppConfigManager.ResetCache();
        LuaModule.Reset();
        FileSystem.Default = Box.NewFileSystem();
    }

    protected HeadlessHost Host { get; }

    protected VfsSandbox Box { get; }

    protected CapturingLog Log => Box.Log;

    protected void Scripts(params (string Path, string Text)[] files)
    {
        var index = new IndexBuilder();
        foreach (var (path, text) in files) index.Add(path, text);
        Box.Persistent.PutIndex("scripts", index);
        var fileSystem = Box.NewFileSystem();
        fileSystem.Mount("scripts");
        FileSystem.Default = fileSystem;
    }

    protected void DebugMode(bool on)
    {
        File.WriteAllText(Box.PersistentFile("app.config"), on ? "{\"debug_mode\": true}" : "{\"debug_mode\": false}");
        AppConfigManager.ResetCache();
    }

    protected string DebugFile(string relativePath, string text)
    {
        var path = Box.PersistentRoot + "/Lua/" + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
        return path;
    }

    protected static LuaModule Booted()
    {
        var module = new LuaModule();
        module.Boot();
        return module;
    }

    public virtual void Dispose()
    {
        EngineWorld.ResetProcess();
        Box.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A static event that scripts can leave a handler on.</summary>
[ScriptFacing]
public static class LeakyEvents
{
    public static event Action? Fired;

    public static void Clear() => Fired = null;

    public static void Raise() => Fired?.Invoke();
}
