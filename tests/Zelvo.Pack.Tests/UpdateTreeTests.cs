/*
 * Packs small content folders into a tree and checks the result from the receiving side: an
 * updater fetches it over HTTP into a fresh store, object files are hashed again, and signatures
 * made on the command line are verified. Put writes sources under mContent, the packer turns them
 * into Tree, and mServer serves that folder. Update runs one index to its end on a FileSystem
 * whose setting points to the server, so packing has to come before it.
 */
using System.Security.Cryptography;
using Engine.Fixtures;
using Engine.Fixtures.Net;
using Zelvo.Fixtures;

namespace Zelvo.Pack.Tests;

public sealed class UpdateTreeTests : IDisposable
{
    private readonly VfsSandbox mBox = new();
    private readonly TempDirectory mContent = new();
    private readonly HttpTestServer mServer = new();
    private readonly StringWriter mOutput = new();

    public UpdateTreeTests() => mServer.ServeFolder(Tree);

    /// <summary>
    /// The server stops first because the folder it serves lies under mBox.Outside.
    /// </summary>
    public void Dispose()
    {
        mServer.Dispose();
        mContent.Dispose();
        mBox.Dispose();
    }

    private string Tree => mBox.Outside + "/www";

    private void Put(string relativePath, string text)
    {
        var path = mContent.Combine(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Polls IsDone and reads State once the updater has finished; an update that hangs fails the
    /// assertion after WaitBound instead of blocking the test run.
    /// </summary>
    private Updater.Statement Update(FileSystem fs, string indexName)
    {
        var updater = new Updater(fs) { Silent = true };
        updater.Add(indexName);
        updater.Start();
        Assert.True(SpinWait.SpinUntil(() => updater.IsDone, LoopbackServer.WaitBound));
        return updater.State;
    }

    [Fact]
    public void An_update_from_the_served_tree_fills_an_empty_store_and_a_second_version_adds_beside_the_first()
    {
        Put("app.config", """{"res_version":"r1"}""");
        Put("main.lua", "return 1");
        Put("cards/card_list.json", "[1,2]");
        new ContentPacker(mOutput).PackTree(mContent.Path, Tree, "r1");
        Put("main.lua", "return 2");
        // The second version goes into the same tree through the command line, so both entry
        // points of the packer are covered. Between r1 and r2 main.lua is the sole source that
        // changes.
        Assert.Equal(0, Program.Main(["tree", mContent.Path, Tree, "--index", "r2"]));
        var setting = mBox.NewSetting();
        setting.ResServer = mServer.BaseUrl;
        var fs = new FileSystem(setting);

        Assert.Equal(Updater.Statement.Success, Update(fs, "r1"));
        Assert.Equal(Updater.Statement.Success, Update(fs, "r2"));

        fs.Mount("r2");
        Assert.Equal("return 2", fs.ReadAllText("main.lua"));
        Assert.Equal("[1,2]", fs.ReadAllText("cards/card_list.json"));
        Assert.False(File.Exists(Tree + "/app.config"));
        Assert.True(File.Exists(Tree + "/vkd/indexes/r1"));
        // Equal counts mean no request was made twice over both updates, so the second one did not
        // fetch the unchanged card list again.
        Assert.Equal(mServer.Requests.Count, mServer.Requests.Distinct().Count());
    }

    [Fact]
    public void Every_tree_object_is_named_by_its_content()
    {
        Put("main.lua", "return {}");
        Put("ui/a.txt", "a");

        new ContentPacker(mOutput).PackTree(mContent.Path, Tree, "r1");

        var objects = Tree + "/vkd/objects";
        var files = Directory.EnumerateFiles(objects, "*", SearchOption.AllDirectories).ToList();
        // Two files were put, so the third object is one the packer adds itself.
        Assert.Equal(3, files.Count);
        // The expected name is computed from the bytes on disk, so a wrongly named or altered
        // object fails. Separators are normalised because relative paths use backslashes on
        // Windows.
        foreach (var file in files)
            Assert.Equal(Path.GetRelativePath(objects, file).Replace('\\', '/'), IndexFile.GetHashedPath(SHA1.HashData(File.ReadAllBytes(file))));
        // 20 bytes is the length of a raw SHA-1 hash.
        Assert.Equal(20, new FileInfo(Tree + "/vkd/indexes/r1").Length);
    }

    [Fact]
    public void Keygen_and_sign_make_signatures_the_developer_tools_accept()
    {
        var key = mBox.Outside + "/dev.pem";
        var script = mContent.Combine("probe.lua");
        File.WriteAllText(script, "print('hi')");
        var output = new StringWriter();
        var original = Console.Out;
        // Console.Out is shared by the whole process, so the finally block has to put it back even
        // when a command fails.
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["keygen", key]));
            Assert.Equal(0, Program.Main(["sign", key, script]));
            // The key file exists by now, and a second keygen on the same path has to end with 1.
            Assert.Equal(1, Program.Main(["keygen", key]));
        }
        finally
        {
            Console.SetOut(original);
        }

        // The public key is taken from the third non-empty line of the captured output, so a
        // change in what keygen or sign prints before it breaks this index.
        var publicKey = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)[2];
        var verifier = ScriptSignature.FromSetting(publicKey);
        Assert.True(verifier.Verify(File.ReadAllBytes(script), File.ReadAllBytes(script + ".sig")));
        Assert.False(verifier.Verify("print('other')"u8.ToArray(), File.ReadAllBytes(script + ".sig")));
        // Unix file modes cannot be read on Windows; elsewhere the private key must be readable
        // and writable by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }
}
