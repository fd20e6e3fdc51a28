using Engine.Fixtures.Net;

namespace Zelvo.Tests.Lua;

public sealed class LuaRemoteCmdListTests : DevToolsScope
{
    /// <summary>
    /// Only null falls back to Base; an empty string goes through unchanged, which the test of bad
    /// addresses relies on. The bounded wait turns a read that never ends into a failed assertion
    /// instead of a hang.
    /// </summary>
    private LuaRemoteCmdList ReadTree(string? server = null)
    {
        var list = new LuaRemoteCmdList(server ?? Base, Fetcher);
        Assert.True(list.Completion.Wait(LoopbackServer.WaitBound));
        return list;
    }

    /// <summary>
    /// Reads the log anew on each call, so it can serve as a StepUntil condition. The prefix keeps
    /// errors from other sources out.
    /// </summary>
    private IEnumerable<string> DevConsoleErrors() => Log.At("Error").Where(line => line.StartsWith("[DevConsole]", StringComparison.Ordinal));

    [Fact]
    public void Offers_the_commands_of_the_tree_in_the_order_found()
    {
        // A child name extends its parent's path, so "sub" is looked up at /cmd/sub/index.json.
        // The parent's commands come before the child's.
        Json("/cmd/index.json", """{"category": "Main", "commands": ["a", "b"], "children": ["sub"]}""");
        Json("/cmd/sub/index.json", """{"category": "Sub", "commands": ["c"]}""");

        var list = ReadTree();

        Assert.True(list.Ready);
        Assert.Equal(["a", "b", "c"], list.Select(o => o.Name));
        Assert.Equal(["Main", "Main", "Sub"], list.Select(o => o.Category));
        Assert.All(list, o => Assert.Equal(10000, o.SortPriority));
        Assert.Equal(["[DevConsole]已发现 Main 2个命令", "[DevConsole]已发现 Sub 1个命令"], Log.At("Debug"));
    }

    [Fact]
    public void Scripts_walk_the_options_with_pairs_and_ipairs_and_count_them()
    {
        Json("/cmd/index.json", """{"category": "Main", "commands": ["a", "b"]}""");
        var env = Booted().Env!;
        env.Global.Set("list", ReadTree());

        object?[] results = env.DoString("""
            local byIpairs, byPairs = {}, {}
            for i, option in ipairs(list) do byIpairs[#byIpairs + 1] = i .. option.Name .. option.Category end
            for k, option in pairs(list) do byPairs[#byPairs + 1] = k .. option.Name end
            return table.concat(byIpairs, " "), table.concat(byPairs, " "), #list, list.Ready
            """);

        Assert.Equal(["1aMain 2bMain", "0a 1b", 2L, true], results);
    }

    [Fact]
    public void An_empty_command_list_still_reports_its_count()
    {
        Json("/cmd/index.json", """{"category": "Empty", "commands": []}""");

        var list = ReadTree();

        Assert.True(list.Ready);
        Assert.Empty(list);
        Assert.Equal(["[DevConsole]已发现 Empty 0个命令"], Log.At("Debug"));
    }

    [Fact]
    public void A_failing_folder_is_retried_three_times_then_skipped_and_the_tree_still_ends()
    {
        // No answer is registered for "gone", and it stands before "sub", so finding "c" proves
        // that the walk goes on after the failure.
        Json("/cmd/index.json", """{"category": "Main", "commands": ["a"], "children": ["gone", "sub"]}""");
        Json("/cmd/sub/index.json", """{"category": "Sub", "commands": ["c"]}""");

        var list = ReadTree();

        var gone = Base + "/cmd/gone/index.json";
        Assert.True(list.Ready);
        Assert.Equal(["a", "c"], list.Select(o => o.Name));
        // The wait grows with the retry counter: counter 0 goes with 1 second, 1 with 2 and 2 with
        // 3. The final warning, with status 404, has no wait of its own.
        Assert.Equal([1, 2, 3], Time.Waits.Select(w => (int)w.TotalSeconds));
        Assert.Equal(
            [
                "[Worker]下载命令清单异常（重试=0）：ProtocolError " + gone,
                "[Worker]下载命令清单异常（重试=1）：ProtocolError " + gone,
                "[Worker]下载命令清单异常（重试=2）：ProtocolError " + gone,
                "[DevConsole]下载命令清单失败：" + gone + " ProtocolError 404",
            ],
            Log.At("Warning"));
    }

    [Fact]
    public void A_tree_without_end_is_cut_off()
    {
        Server.Fallback = HttpTestAnswer.Text("""{"category": "Loop", "commands": ["x"], "children": ["again"]}""");

        var list = ReadTree();

        Assert.True(list.Ready);
        Assert.Equal(17, list.Count);
        Assert.Contains(Log.At("Warning"), line => line.StartsWith("[DevConsole]命令目录过深，已跳过：", StringComparison.Ordinal));
    }

    /// <summary>
    /// Completion must end here too, without faulting, or the wait in ReadTree would fail. Only
    /// Ready separates this outcome from a good read.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///tmp")]
    [InlineData("ftp://127.0.0.1")]
    public void A_server_that_is_not_an_http_address_ends_the_read_without_ready(string server)
    {
        var list = ReadTree(server);

        Assert.False(list.Ready);
        Assert.Contains(Log.At("Warning"), line => line.StartsWith("[DevConsole]下载命令清单失败：", StringComparison.Ordinal));
    }

    [Fact]
    public void Server_given_names_are_escaped_or_refused()
    {
        // Three names are refused: the commands "../x" and ".." and the child "..". The others are
        // escaped, "a?b" to a%3Fb and "s#1" to s%231; left raw, ? would start a query and # a
        // fragment, and another path would be requested.
        Json("/cmd/index.json", """{"category": "Main", "commands": ["../x", "a?b", ".."], "children": ["..", "s#1"]}""");
        Json("/cmd/s%231/index.json", """{"category": "S", "commands": []}""");
        SignedScript("/cmd/a%3Fb.lua", "shared.ran = true");
        Booted().Env!.DoString("shared = {}");

        var list = ReadTree();
        list.Single().Action("");
        StepUntil(() => Log.At("Info").Any(line => line.StartsWith("[DevConsole]执行完毕：", StringComparison.Ordinal)));

        Assert.Equal("a?b", list.Single().Name);
        Assert.Equal(3, Log.At("Warning").Count(line => line.Contains("不合法", StringComparison.Ordinal)));
        Assert.Contains("/cmd/s%231/index.json", Server.Requests);
        Assert.DoesNotContain(Server.Requests, target => target.Contains("..", StringComparison.Ordinal));
    }

    [Fact]
    public void A_command_runs_with_its_argument_in_a_private_environment()
    {
        Json("/cmd/index.json", """{"category": "Main", "commands": ["probe"]}""");
        // The script assigns leaked without local, so the name lands in its own environment and
        // stays nil in the globals. The global table shared is still reachable, and a field set on
        // it is seen outside.
        SignedScript("/cmd/probe.lua", "shared.seen = args[1]; leaked = 'yes'");
        var env = Booted().Env!;
        env.DoString("shared = {}");

        ReadTree().Single().Action("x");
        StepUntil(() => env.DoString("return shared.seen")[0] is not null);

        Assert.Equal("x", env.DoString("return shared.seen")[0]);
        Assert.Null(env.DoString("return leaked")[0]);
        var url = Base + "/cmd/probe.lua";
        Assert.Contains("[DevConsole]开始下载：" + url, Log.At("Debug"));
        Assert.Equal(["[DevConsole]开始执行：" + url, "[DevConsole]执行完毕：" + url], Log.At("Info").Where(line => line.StartsWith("[DevConsole]", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("tampered", "[DevConsole]签名校验失败，不执行：")]
    [InlineData("unsigned", "[DevConsole]签名校验失败，不执行：")]
    [InlineData("missing", "[DevConsole]下载失败：")]
    public void A_script_that_is_not_vouched_for_or_not_there_does_not_run(string fault, string error)
    {
        Json("/cmd/index.json", """{"category": "Main", "commands": ["probe"]}""");
        const string script = "shared.ran = true";
        // "tampered" serves a longer text than the one signed below, "unsigned" serves the script
        // without a signature, and "missing" registers neither.
        if (fault != "missing")
            Server.Answer("/cmd/probe.lua", HttpTestAnswer.Text(fault == "tampered" ? script + " shared.evil = true" : script));
        if (fault == "tampered")
            Signed("/cmd/probe.lua", script);
        var env = Booted().Env!;
        env.DoString("shared = {}");

        ReadTree().Single().Action("");
        StepUntil(() => DevConsoleErrors().Any());

        Assert.StartsWith(error + Base + "/cmd/probe.lua", DevConsoleErrors().Single());
        // One more frame gives a script started despite the error the chance to run before its
        // mark is looked for.
        Host.Step();
        Assert.Null(env.DoString("return shared.ran")[0]);
    }

    [Fact]
    public void Scripts_read_the_tree_and_hand_it_to_the_debug_console()
    {
        Json("/cmd/index.json", """{"category": "Main", "commands": ["a", "b"]}""");
        var env = Booted().Env!;

        // list is a Lua global because the later chunks have to find it again. The poll below
        // steps no frames, so the read must finish without the engine loop.
        env.DoString($"list = Zelvo.LuaRemoteCmdList('{Base}')");
        Assert.True(SpinWait.SpinUntil(() => env.DoString("return list.Ready")[0] is true, LoopbackServer.WaitBound));
        env.DoString("Engine.Diagnostics.DebugConsole.AddOptions(list)");

        Assert.Equal(["a", "b"], Engine.Diagnostics.DebugConsole.Options.Select(o => o.Name));
    }
}
