using System.Text;
using System.Text.Json;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Downloads the Lua files that the command server's manifest lists into the persistent "Lua" folder, from which the
/// Lua module loads scripts first in debug mode. Each file must carry a valid detached signature, and its path must
/// stay below the "Lua" folder.
/// </summary>
[ScriptFacing]
public sealed class LuaDebugMode
{
    private readonly string mServer;
    private readonly string mManifest;
    private readonly DevToolFetcher fetcher;
    private readonly string luaRoot;
    private volatile bool ready;

    /// <param name="server">The server's base address; null means the configuration's "cmd_server".</param>
    public LuaDebugMode(string? server = "", string manifest = "manifest.json")
        : this(server, manifest, DevToolFetcher.FromConfiguration(), PathHelper.GetPersistentDataPath("Lua"))
    {
    }

    internal LuaDebugMode(string? server, string manifest, DevToolFetcher fetcher, string luaRoot)
    {
        mServer = server ?? AppConfigManager.Get<AppConfig>().cmd_server ?? "";
        mManifest = manifest;
        this.fetcher = fetcher;
        this.luaRoot = luaRoot;
        // Started last, because Run reads the fields assigned above from a pool thread.
        Completion = Task.Run(Run);
    }

    /// <summary>Whether every listed file has been stored; a file that failed keeps it false.</summary>
    public bool Ready => ready;

    internal Task Completion { get; }

    private async Task Run()
    {
        var manifestText = mServer + "/" + mManifest;
        List<string> paths;
        try
        {
            var manifestUrl = DevToolFetcher.WebUrl(manifestText);
            var bytes = await fetcher.FetchListAsync(manifestUrl, (retries, e) =>
                Log.Warning("[Worker]LuaDebugMode下载清单异常（重试={0}）：{1} {2}", retries, e.StatusName, manifestUrl)).ConfigureAwait(false);
            paths = ParseIndexes(bytes);
        }
        catch (Exception e)
        {
            Log.Warning("LuaDebugMode下载清单失败：{0} {1}", manifestText, DevToolFetcher.Describe(e));
            return;
        }

        if (paths.Count == 0)
        {
            Log.Debug("LuaDebugMode 没有文件");
            return;
        }

        var stored = 0;
        foreach (var path in paths)
            if (await Task.Run(() => Fetch(path)).ConfigureAwait(false)) stored++;
        ready = stored == paths.Count;
    }

    /// <summary>Fetches and stores one listed file; false, with the reason logged, when it was not stored.</summary>
    private async Task<bool> Fetch(string path)
    {
        var target = luaRoot + "/" + path;
        if (!StorePath.IsSafeRelative(path) || !FolderBounds.IsBelowFollowingLinks(luaRoot, target))
        {
            Log.Error("LuaDebugMode拒绝路径（须在Lua目录之下）：" + path);
            return false;
        }

        var url = mServer + "/" + DevToolFetcher.EscapePath(path);
        Log.Debug("LuaDebugMode正在下载" + url);
        string text;
        try
        {
            text = Encoding.UTF8.GetString(await fetcher.FetchSignedAsync(DevToolFetcher.WebUrl(url)).ConfigureAwait(false));
        }
        catch (SignatureException e)
        {
            Log.Error("LuaDebugMode签名校验失败，不写入：{0} {1}", url, e.Message);
            return false;
        }
        catch (Exception e)
        {
            Log.Error("LuaDebugMode下载失败：{0} {1}", url, DevToolFetcher.Describe(e));
            return false;
        }

        try
        {
            AtomicFile.Write(target, stream => stream.Write(Encoding.UTF8.GetBytes(text)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("LuaDebugMode写入失败：{0} {1}", target, e.Message);
            return false;
        }
    }

    private static List<string> ParseIndexes(byte[] bytes)
    {
        using var document = JsonDocument.Parse(Encoding.UTF8.GetString(bytes));
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("indexes", out var indexes) || indexes.ValueKind != JsonValueKind.Array)
            throw new FormatException("the manifest has no \"indexes\" array");
        // {"indexes":["a.lua","b/c.lua"]} gives those two paths in that order. A null item raises
        // the FormatException and a number makes GetString throw; either way Run drops the whole
        // manifest.
        return [.. indexes.EnumerateArray().Select(item => item.GetString() ?? throw new FormatException("\"indexes\" holds a non-text"))];
    }
}
