/*
 * Checks LuaDebugMode, which downloads a manifest of script paths from the test server and stores
 * the listed files below the persistent Lua folder. A file is written only when its path is
 * acceptable and its signature matches the text. Download waits for the whole run to end, after
 * which the tests compare the stored files, the log and the server's requests. Ready needs at
 * least one listed file and all of them stored.
 */
using System.Text;
using Engine.Fixtures.Net;

namespace Zelvo.Tests.Lua;

public sealed class LuaDebugModeTests : DevToolsScope
{
    private string LuaRoot => Box.PersistentRoot + "/Lua";

    private LuaDebugMode Download(string manifest = "manifest.json")
    {
        var debug = new LuaDebugMode(Base, manifest, Fetcher, LuaRoot);
        // Completion ends for failed runs too, so the bounded wait guards only against a run that
        // hangs.
        Assert.True(debug.Completion.Wait(LoopbackServer.WaitBound));
        return debug;
    }

    [Fact]
    public void Stores_signed_files_below_the_lua_folder_and_refuses_the_rest()
    {
        // Of the nine entries, five are refused by path alone: the parent step, the absolute path,
        // the backslash, the colon and the empty segment. Two more fail on signature and on status
        // 500, which leaves sub/x.lua and y.lua to be stored.
        Json("/manifest.json", """{"indexes": ["sub/x.lua", "../evil.lua", "/abs.lua", "a\\b.lua", "c:d.lua", "sub//e.lua", "bad.lua", "gone.lua", "y.lua"]}""");
        SignedScript("/sub/x.lua", "return 'x'");
        SignedScript("/y.lua", "return '中文'");
        Server.Answer("/bad.lua", HttpTestAnswer.Text("return 'tampered'"));
        // The signature is genuine but made for a different text than the one served, so
        // verification has to fail.
        Signed("/bad.lua", "return 'bad'");
        Server.Answer("/gone.lua", HttpTestAnswer.Status(500));
        File.WriteAllText(LuaRoot + "-outside.txt", "keep");

        var debug = Download();

        Assert.False(debug.Ready);
        Assert.Equal("return 'x'", File.ReadAllText(LuaRoot + "/sub/x.lua", Encoding.UTF8));
        Assert.Equal("return '中文'", File.ReadAllText(LuaRoot + "/y.lua", Encoding.UTF8));
        Assert.False(File.Exists(LuaRoot + "/bad.lua"));
        // Only top-level entries are listed, so the stored sub/x.lua shows up as its folder.
        Assert.Equal(["sub", "y.lua"], Directory.EnumerateFileSystemEntries(LuaRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var errors = Log.At("Error").ToList();
        Assert.Equal(5, errors.Count(line => line.StartsWith("LuaDebugMode拒绝路径", StringComparison.Ordinal)));
        Assert.Contains(errors, line => line.StartsWith("LuaDebugMode签名校验失败，不写入：" + Base + "/bad.lua", StringComparison.Ordinal));
        Assert.Contains("LuaDebugMode下载失败：" + Base + "/gone.lua ProtocolError 500", errors);
        // Refused paths are dropped before any request is made for them.
        Assert.DoesNotContain(Server.Requests, target => target.Contains("evil", StringComparison.Ordinal) || target.Contains("abs", StringComparison.Ordinal));
        Assert.Contains("LuaDebugMode正在下载" + Base + "/sub/x.lua", Log.At("Debug"));
    }

    [Fact]
    public void Is_ready_once_every_listed_file_is_stored()
    {
        Json("/manifest.json", """{"indexes": ["a.lua", "sub/b.lua"]}""");
        SignedScript("/a.lua", "return 'a'");
        SignedScript("/sub/b.lua", "return 'b'");

        Assert.True(Download().Ready);
    }

    /// <summary>
    /// The cases fail at three different stages: the path check, the missing signature and the
    /// missing file itself. In all three, last.lua is still fetched.
    /// </summary>
    [Theory]
    [InlineData("../out.lua")]
    [InlineData("unsigned.lua")]
    [InlineData("missing.lua")]
    public void One_file_that_is_not_stored_keeps_it_from_ready_while_the_next_is_still_fetched(string failing)
    {
        Json("/manifest.json", $$"""{"indexes": ["{{failing}}", "last.lua"]}""");
        Server.Answer("/unsigned.lua", HttpTestAnswer.Text("return 'no signature'"));
        SignedScript("/last.lua", "return 'last'");

        var debug = Download();

        Assert.False(debug.Ready);
        Assert.Equal("return 'last'", File.ReadAllText(LuaRoot + "/last.lua", Encoding.UTF8));
    }

    [Fact]
    public void An_empty_manifest_ends_without_ready()
    {
        Json("/manifest.json", """{"indexes": []}""");

        var debug = Download();

        // An empty list is not counted as success, although no file failed.
        Assert.False(debug.Ready);
        Assert.Equal(["LuaDebugMode 没有文件"], Log.At("Debug"));
    }

    [Fact]
    public void A_missing_manifest_is_retried_then_reported()
    {
        var debug = Download("other.json");

        var url = Base + "/other.json";
        Assert.False(debug.Ready);
        // Three waits of 1, 2 and 3 seconds stand between four attempts. The test clock ends them
        // at once, so only the requested lengths are checked.
        Assert.Equal([1, 2, 3], Time.Waits.Select(w => (int)w.TotalSeconds));
        Assert.StartsWith("[Worker]LuaDebugMode下载清单异常（重试=0）：ProtocolError " + url, Log.At("Warning").First());
        Assert.Equal("LuaDebugMode下载清单失败：" + url + " ProtocolError 404", Log.At("Warning").Last());
    }
}
