/*
 * Runs Bootstrap against a FileSystem built on the sandbox instead of the journalling fake. The
 * constructor packs an index named 1.0.0 and installs the file system as the default before a test
 * creates its start-up object. Tests then step frames and read the result from the mounted files,
 * the log and StartupFailure.
 */
using Engine;
using Engine.Fixtures;
using Zelvo.Fixtures;

namespace Zelvo.Tests.Startup;

/// <summary>Start-up against the real file system: the packed store of the sandbox and its jobs on the thread pool.</summary>
public sealed class BootstrapFileSystemTests : StartupScope
{
    public BootstrapFileSystemTests()
    {
        Box.Packed.PutIndex("1.0.0", new IndexBuilder().Add("main.lua", "return {}"));
        FileSystem.Default = Box.NewFileSystem();
    }

    [Fact]
    public void TheConfiguredIndexMountsOnTheFirstAttempt()
    {
        var modules = Modules();
        RealBootstrap(modules);

        Host.Step();

        Assert.True(FileSystem.Default.Exists("main.lua"));
        Assert.Empty(Errors);
        Assert.All(modules, m => Assert.True(m.Booted));
    }

    [Fact]
    public void AnEmptyIndexNameFailsThreeTimesResetsOnceRepairsOnceAndEndsTheStartup()
    {
        // Both configurations carry the same res_version, so dropping the persistent one in the
        // reset still leads to the same index name and the second mount fails too.
        PackedConfig("""{"app_version": "1.0.0", "res_version": ""}""");
        PersistentConfig("""{"app_version": "1.0.0", "res_version": ""}""");
        var modules = Modules();
        RealBootstrap(modules);

        // The repair runs on the thread pool, so the number of frames it takes is not fixed; the
        // loop steps frames until the failure is published or the bound runs out.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return StartupFailure.Current is not null;
        }, Completion.Bound), "the start-up did not fail");

        // The closing failure report starts with "[Bootstrap]The " and is left out, which leaves
        // one error for each of the three mount attempts.
        Assert.Equal(3, Errors.Count(e => e.StartsWith("[Bootstrap]", StringComparison.Ordinal) && !e.StartsWith("[Bootstrap]The ", StringComparison.Ordinal)));
        Assert.Equal(StartupProblem.Content, StartupFailure.Current!.Problem);
        Assert.False(File.Exists(PersistentConfigPath));
        Assert.Contains(Log.Lines, l => l.Text.Contains("indexName"));
        Assert.Single(Log.At("Info"), l => l == "[FileSystem]文件系统校验完成");
        Assert.False(FileSystem.Default.Exists("main.lua"));
        Assert.DoesNotContain(modules, m => m.Booted);
    }

    private void RealBootstrap(RecordingModule[] modules)
    {
        var bootstrap = new GameObject("Bootstrap").AddComponent<Bootstrap>();
        bootstrap.modules = modules;
        bootstrap.InstalledVersion = "1.0.0";
    }
}
