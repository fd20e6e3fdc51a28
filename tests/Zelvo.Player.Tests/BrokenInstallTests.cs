/*
 * Runs the whole start-up headless against installs damaged in different ways and checks the exit
 * code, the console entries and the error screen that result. Each test first records consent,
 * then builds a broken archive and hands it to the sandbox as a new start, and only then calls
 * HeadlessRun.Run. Break chooses the damage and relies on Archive and Write to produce the altered
 * file, while the built archive itself is only read. UntilTheStartupEnds supplies the pacing, so a
 * run without a frame count still comes to an end.
 */
using System.IO.Compression;
using Engine;
using Engine.Fixtures;
using Microsoft.Extensions.Time.Testing;
using Zelvo.Fixtures;

namespace Zelvo.Player.Tests;

/// <summary>Start-ups from a damaged install: reported once, with the error screen, ending a headless run with its code.</summary>
public sealed class BrokenInstallTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// The {archive} mark stands for a path known only once the sandbox has built the install, so
    /// the test fills it in. The texts are only the beginnings of the expected reports, because the
    /// wording after them comes from the underlying failure.
    /// </summary>
    public static TheoryData<string, int, string> Installs => new()
    {
        { "missing", StartupExitCodes.PackedArchive, "The packed game data cannot be read: {archive}: Could not find file" },
        { "truncated", StartupExitCodes.PackedArchive, "The packed game data cannot be read: {archive}: " },
        { "random", StartupExitCodes.PackedArchive, "The packed game data cannot be read: {archive}: " },
        { "invalid app.config", StartupExitCodes.PackedArchive, "The packed game data cannot be read: app.config in {archive}: " },
        { "no index", StartupExitCodes.Content, "The game's content cannot be mounted: index 1.0.0: index file not found:1.0.0" },
        { "no main", StartupExitCodes.MainModule, "The game's scripts cannot start: the Lua module \"main\": " },
    };

    [Theory]
    [MemberData(nameof(Installs))]
    public void ABrokenInstallIsReportedOnceAndEndsTheHeadlessRunWithItsCode(string install, int exitCode, string error)
    {
        // Consent has to be stored before the start, since a start without it waits at the consent
        // panel.
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        var archive = Break(install);

        // No frame count and no scene are given, so the run has to end through the start-up
        // failure itself or through the pacer's cut-off.
        Assert.Equal(exitCode, HeadlessRun.Run(null, null, UntilTheStartupEnds()));

        // The prefix "[Bootstrap]The " is common to the expected reports, so a second report of
        // the same failure would make Single fail.
        var report = Assert.Single(sandbox.Console.Entries, e => e.Text.StartsWith("[Bootstrap]The ", StringComparison.Ordinal));
        Assert.StartsWith("[Bootstrap]" + error.Replace("{archive}", archive), report.Text);
        // Each error is split into lines so that its headline, at index 0, can be judged apart
        // from the stack trace below it.
        var errors = sandbox.Console.Entries.Where(e => e.Severity == ConsoleSeverity.Error).Select(e => e.Text.Split('\n')).ToList();
        // At least one error must keep its stack trace for diagnosis, on the lines after the
        // headline; the next assertion keeps trace text out of the headlines.
        Assert.Contains(errors, lines => lines.Skip(1).Any(line => line.StartsWith("   at ", StringComparison.Ordinal)));
        Assert.DoesNotContain(errors, lines => lines[0].Contains("   at ", StringComparison.Ordinal));
        // Follow-on errors are tolerated up to four in all, while the bootstrap report itself must
        // be unique.
        Assert.True(errors.Count <= 4, $"{errors.Count} errors logged");
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity == ConsoleSeverity.Exception);
        Assert.True(GameObject.Find("StartupError")!.ActiveInHierarchy);
        // Consent is already stored, so the consent panel must not show alongside the error
        // screen.
        Assert.False(EngineObject.FindObjectOfType<SplashManager>()!.uiProtocl!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_scene_opened_from_an_install_whose_content_cannot_be_mounted_ends_the_headless_run_with_the_content_code()
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        Break("no index");

        // With both a scene and 60 frames given, the content failure must still decide the exit
        // code instead of the run simply finishing its frames.
        Assert.Equal(StartupExitCodes.Content, HeadlessRun.Run(60, PlayerScenes.CardGameName, UntilTheStartupEnds()));

        // Stricter than the theory above: here the report must be the only error in the console,
        // not just the only bootstrap line.
        var report = Assert.Single(sandbox.Console.Entries, e => e.Severity == ConsoleSeverity.Error);
        Assert.StartsWith("[Bootstrap]The game's content cannot be mounted: index 1.0.0: index file not found:1.0.0", report.Text);
        Assert.True(GameObject.Find("StartupError")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_damaged_scene_is_reported_once_naming_the_scene_and_the_file_and_ends_the_headless_run_with_its_code()
    {
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        Directory.CreateDirectory(sandbox.Combine("damaged-scene"));
        var archive = sandbox.Combine("damaged-scene/base.apk");
        // The damage goes into a copy at the sandbox's own path, so the built archive stays intact
        // for the other tests.
        DamagedArchive.OverwriteBlock(PlayerSandbox.BuiltArchive, "1.0.0", "scenes/CardGame.scene.json", archive);
        sandbox.NewStart(archive);

        Assert.Equal(StartupExitCodes.Scene, HeadlessRun.Run(60, PlayerScenes.CardGameName, UntilTheStartupEnds()));

        var report = Assert.Single(sandbox.Console.Entries, e => e.Severity == ConsoleSeverity.Error);
        // The expected text stops at the objects folder because the name of the damaged object
        // follows it.
        Assert.StartsWith(
            "[Bootstrap]A scene of the game cannot be loaded: the scene \"CardGame\" in scenes/CardGame.scene.json: damaged archive entry vkd/objects/",
            report.Text);
        // The low-level complaint about the compression method must not leak into the report,
        // which names the damaged entry instead.
        Assert.DoesNotContain("compression method", report.Text);
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity == ConsoleSeverity.Exception);
        Assert.True(GameObject.Find("StartupError")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Paces an open-ended run on a stepped clock, giving way to the self-repair job's thread after each frame; a
    /// start-up that never ends is cut off at the tests' shared bound.
    /// </summary>
    private static FramePacer UntilTheStartupEnds()
    {
        // The bound is measured apart from the fake clock below, which moves only when the pacer
        // waits.
        var expired = Completion.Expiry();
        var time = new FakeTimeProvider();
        return new FramePacer(time, span =>
        {
            // The fake clock must move by the requested span, or the pacer would see no time pass;
            // no real sleep takes place.
            time.Advance(span);
            if (expired())
                Application.Quit();
            // The steps never really sleep, so yielding gives background threads a chance to run
            // between frames.
            Thread.Yield();
        }, TimeSpan.FromSeconds(1.0 / 60));
    }

    /// <summary>Starts afresh from an install broken as <paramref name="install"/> says; the archive's path.</summary>
    internal string Break(string install)
    {
        string archive;
        switch (install)
        {
            case "missing":
                // The folder is created but the file is not, so that opening it fails with "Could
                // not find file" and not with the different message for a missing folder.
                archive = sandbox.Combine("missing/base.apk");
                Directory.CreateDirectory(sandbox.Combine("missing"));
                break;
            case "truncated":
                // A zip archive keeps its directory at the end, so the first 3000 bytes alone
                // cannot be opened as one. The slice throws if the built archive is ever shorter
                // than that.
                archive = Write(install, File.ReadAllBytes(PlayerSandbox.BuiltArchive)[..3000]);
                break;
            case "random":
                // The fixed seed yields the same bytes on every run, so a failure can be repeated.
                var noise = new byte[40000];
                new Random(24).NextBytes(noise);
                archive = Write(install, noise);
                break;
            case "invalid app.config":
                // The archive remains a valid zip and only this entry is spoilt, which is why the
                // expected report names app.config inside the archive.
                archive = Archive(install, entries => entries["assets/app.config"] = "{not json"u8.ToArray());
                break;
            case "no index":
                archive = Archive(install, entries =>
                {
                    // The matching names are collected into a list first, so the removal does not
                    // alter the collection being enumerated.
                    foreach (var name in entries.Keys.Where(n => n.Contains("/indexes/", StringComparison.Ordinal)).ToList())
                        entries.Remove(name);
                });
                break;
            // "no main" lands here with the intact archive and is broken after the start is set
            // up. A misspelt install name would land here too and leave the install whole.
            default:
                archive = PlayerSandbox.BuiltArchive;
                break;
        }
        sandbox.NewStart(archive);
        // This index has the packed version's number but lists only a readme. Mounting therefore
        // succeeds and the failure comes later, when the Lua module "main" is looked up.
        if (install == "no main")
            StoreBuilder.Persistent(sandbox.DataFolder).PutIndex("1.0.0", new IndexBuilder().Add("readme.txt", "no scripts here"));
        return archive;
    }

    private string Write(string install, byte[] bytes)
    {
        // Spaces become hyphens, so "invalid app.config" is written to
        // "invalid-app.config/base.apk".
        var folder = sandbox.Combine(install.Replace(' ', '-'));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(folder + "/base.apk", bytes);
        return folder + "/base.apk";
    }

    private string Archive(string install, Action<Dictionary<string, byte[]>> change)
    {
        // The entries are held in memory so that a change can replace, add or remove them by name
        // before a new archive is written.
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using (var built = ZipFile.OpenRead(PlayerSandbox.BuiltArchive))
            foreach (var entry in built.Entries)
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                entries[entry.FullName] = copy.ToArray();
            }
        change(entries);
        using var output = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so the block must
        // close before the bytes are taken. leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        return Write(install, output.ToArray());
    }
}
