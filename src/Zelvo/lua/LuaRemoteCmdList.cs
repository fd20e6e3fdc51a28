using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// Reads the command server's tree of command lists ("cmd/index.json" and its children's) on the thread pool and
/// offers each listed command as a debug-console option; choosing one downloads its signed Lua script and runs it on
/// the main thread in a private environment table whose "args" holds the console's argument.
/// </summary>
[ScriptFacing]
[SuppressMessage("Naming", "CA1710:Identifiers should have correct suffix", Justification = "Scripts know the type by this name.")]
public sealed class LuaRemoteCmdList : IReadOnlyCollection<ConsoleOption>
{
    private const int SortPriority = 10000;
    /// <summary>Folders below "cmd" that are read at most; a server that lists children without end is cut off there.</summary>
    private const int MaxDepth = 16;

    private readonly string mServer;
    private readonly DevToolFetcher fetcher;
    private volatile ConsoleOption[] mDefs = [];
    private volatile bool ready;

    /// <param name="server">The command server's base address; null means the configuration's "cmd_server".</param>
    public LuaRemoteCmdList(string? server = "")
        : this(server, DevToolFetcher.FromConfiguration())
    {
    }

    internal LuaRemoteCmdList(string? server, DevToolFetcher fetcher)
    {
        mServer = server ?? AppConfigManager.Get<AppConfig>().cmd_server ?? "";
        this.fetcher = fetcher;
        Completion = Task.Run(Run);
    }

    /// <summary>Whether the whole tree has been read.</summary>
    public bool Ready => ready;

    /// <summary>The tree read, for callers that wait instead of polling <see cref="Ready"/>.</summary>
    internal Task Completion { get; }

    /// <summary>The number of options found; 0 until <see cref="Ready"/>.</summary>
    public int Count => mDefs.Length;

    public IEnumerator<ConsoleOption> GetEnumerator() => ((IEnumerable<ConsoleOption>)mDefs).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private async Task Run()
    {
        try
        {
            var options = new List<ConsoleOption>();
            await ReadFolder("cmd", options, 0).ConfigureAwait(false);
            mDefs = [.. options];
            ready = true;
        }
        catch (Exception e)
        {
            Log.Warning("[DevConsole]下载命令清单失败：{0} {1}", mServer, e.Message);
        }
    }

    private async Task ReadFolder(string dir, List<ConsoleOption> options, int depth)
    {
        var folderBase = mServer + "/" + DevToolFetcher.EscapePath(dir);
        var listUrl = DevToolFetcher.WebUrl(folderBase + "/index.json");
        if (depth > MaxDepth)
        {
            Log.Warning("[DevConsole]命令目录过深，已跳过：" + listUrl);
            return;
        }

        CommandList list;
        try
        {
            var bytes = await fetcher.FetchListAsync(listUrl, (retries, e) =>
                Log.Warning("[Worker]下载命令清单异常（重试={0}）：{1} {2}", retries, e.StatusName, listUrl)).ConfigureAwait(false);
            list = CommandList.Parse(bytes);
        }
        catch (Exception e)
        {
            Log.Warning("[DevConsole]下载命令清单失败：{0} {1}", listUrl, DevToolFetcher.Describe(e));
            return;
        }

        if (list.Commands is { } commands)
        {
            foreach (var name in commands)
            {
                if (!IsSafeName(name))
                {
                    Log.Warning("[DevConsole]命令名不合法，已跳过：" + name);
                    continue;
                }

                var scriptUrl = DevToolFetcher.WebUrl(string.Format(null, "{0}/{1}.lua", folderBase, Uri.EscapeDataString(name)));
                options.Add(new ConsoleOption(name, list.Category, SortPriority, argument =>
                    Task.Run(() => new RemoteCommand(fetcher, scriptUrl, name).DownloadAndExecute([argument]))));
            }

            Log.Debug("[DevConsole]已发现 {0} {1}个命令", list.Category, commands.Count);
        }

        foreach (var child in list.Children ?? [])
        {
            if (IsSafeName(child))
                await ReadFolder(dir + "/" + child, options, depth + 1).ConfigureAwait(false);
            else
                Log.Warning("[DevConsole]命令目录名不合法，已跳过：" + child);
        }
    }

    private static bool IsSafeName(string name) => !name.Contains('/', StringComparison.Ordinal) && StorePath.IsSafeRelative(name);

    /// <summary>One folder's "index.json": {category, children, commands}.</summary>
    private sealed record CommandList(string Category, IReadOnlyList<string>? Children, IReadOnlyList<string>? Commands)
    {
        public static CommandList Parse(byte[] bytes)
        {
            using var document = JsonDocument.Parse(Encoding.UTF8.GetString(bytes));
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("a command list is a JSON object");
            return new CommandList(
                root.TryGetProperty("category", out var category) && category.ValueKind == JsonValueKind.String ? category.GetString()! : "",
                Strings(root, "children"),
                Strings(root, "commands"));
        }

        private static List<string>? Strings(JsonElement root, string key)
        {
            if (!root.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
                return null;
            if (value.ValueKind != JsonValueKind.Array)
                throw new FormatException($"\"{key}\" is not an array");
            return [.. value.EnumerateArray().Select(item => item.GetString() ?? throw new FormatException($"\"{key}\" holds a non-text"))];
        }
    }
}
