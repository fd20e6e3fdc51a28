using System.Text;

namespace Zelvo;

/// <summary>One run of a remote console command: download its signed script, then run it on the main thread.</summary>
internal sealed class RemoteCommand(DevToolFetcher fetcher, Uri url, string name)
{
    public async Task DownloadAndExecute(string[] args)
    {
        Log.Debug("[DevConsole]开始下载：" + url);
        string text;
        try
        {
            text = Encoding.UTF8.GetString(await fetcher.FetchSignedAsync(url).ConfigureAwait(false));
        }
        catch (SignatureException e)
        {
            Log.Error("[DevConsole]签名校验失败，不执行：{0} {1}", url, e.Message);
            return;
        }
        catch (Exception e)
        {
            Log.Error("[DevConsole]下载失败：{0} {1}", url, DevToolFetcher.Describe(e));
            return;
        }

        MainThreadFiber.Execute(() => Execute(text, args));
    }

    /// <summary>Runs the script with globals that read through to the environment's and writes that stay its own.</summary>
    private void Execute(string text, string[] args)
    {
        var env = LuaModule.Instance?.Env ?? throw new InvalidOperationException("no Lua environment is running");
        using var scope = env.NewTable();
        using var arguments = env.NewTable();
        using var meta = env.NewTable();
        meta.Set("__index", env.Global);
        scope.SetMetaTable(meta);
        scope.Set("args", arguments);
        for (var i = 0; i < args.Length; i++)
            arguments.Set(i + 1, args[i]);
        Log.Info("[DevConsole]开始执行：" + url);
        env.DoString(text, name, scope);
        Log.Info("[DevConsole]执行完毕：" + url);
    }
}
