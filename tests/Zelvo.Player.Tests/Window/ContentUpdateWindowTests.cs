/*
 * Follows a content update from a local HTTP server to the title drawn in the window. The server's
 * version answer is held back by a task, which gives the test a steady picture of the old title
 * before it lets the update go on. Frames are then run until the new title shows, with the
 * progress display checked against the other labels in each one.
 */
using Engine;
using Engine.Fixtures.Net;
using Engine.Rendering;
using Engine.UI;
using static Engine.Fixtures.Pixels;

namespace Zelvo.Player.Tests.Window;

/// <summary>A content update from a local server seen on the title screen in the real window.</summary>
[Collection("PlayerWindow")]
public sealed class ContentUpdateWindowTests(PlayerWindowFixture fixture) : IDisposable
{
    private const string NewTitle = "Zelvo Deluxe";

    private readonly PlayerSandbox sandbox = new();
    private readonly HttpTestServer server = new();
    /// <summary>
    /// Continuations run asynchronously so that SetResult does not run the waiting server handler
    /// on the test's own thread, which has frames to draw.
    /// </summary>
    private readonly TaskCompletionSource answerVersion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WindowPlay play = new(fixture.Host);

    private static Transform Background => GameObject.Find("TitleScreen")!.Transform.Find("Background")!;

    private static Label Title => Background.Find("Title")!.GameObject.GetComponent<Label>()!;

    [Fact]
    public void The_updated_title_shows_when_the_update_ends_and_the_progress_never_covers_a_label()
    {
        string tree = sandbox.DataFolder + "-server";
        UpdateTree.WithTitle(tree, "r2", NewTitle);
        HttpTestAnswer folder = HttpTestAnswer.FromFolder(tree);
        server.ServeFolder(tree);
        server.Answer("/version.txt", new HttpTestAnswer(async exchange =>
        {
            await answerVersion.Task;
            return await folder.Respond(exchange);
        }));
        // Consent is stored before the start because this test never clicks the Agree button.
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        // The packed versions are kept and only the server address is replaced, so the update is
        // looked for on the local server.
        var packed = AppConfigManager.LoadFromStreamingAssets<AppConfig>()!;
        File.WriteAllText(sandbox.DataFolder + "/app.config",
            $$"""{"app_version": "{{packed.app_version}}", "res_version": "{{packed.res_version}}", "res_server": "{{server.BaseUrl}}"}""");
        sandbox.NewStart();

        play.Start(null);
        play.Frames(160);
        AssertProgressClearOfLabels();
        Texture2D before = play.Shot("zelvo-update-before.png");
        Assert.Equal("Zelvo", Title.Text);

        answerVersion.SetResult();
        // Each poll runs one frame, so the overlap check covers the whole update and not just its
        // end; the wait bound stops a stuck update.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            play.Frames(1);
            AssertProgressClearOfLabels();
            return Title.Text == NewTitle;
        }, LoopbackServer.WaitBound), "the new title did not show; console:\n" + string.Join("\n", sandbox.Lines.TakeLast(15)));
        Texture2D after = play.Shot("zelvo-update-after.png");

        // The new title has more letters, so its gold must grow by over half: 1000 pixels before
        // require at least 1501 after.
        Assert.True(GoldIn(after) > GoldIn(before) * 3 / 2, $"the drawn title did not change: {GoldIn(before)} gold pixels before, {GoldIn(after)} after");
        Assert.Equal("Up to date: r2", Background.Find("Update/Status")!.GameObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The rectangle is that of the title at the time of the call, so both shots are measured over
    /// the updated title's area.
    /// </summary>
    private static int GoldIn(Texture2D shot) => Count(shot, ScreenRect(Title), c => c.R > 0.9f && c.G > 0.7f && c.B < 0.5f);

    /// <summary>The update's status line and bar, while they show, lie clear of every other label and of the duel button.</summary>
    private static void AssertProgressClearOfLabels()
    {
        Transform panel = Background.Find("Update")!;
        if (!panel.GameObject.ActiveInHierarchy)
            return;
        Rect[] progress = [ScreenRect(panel.Find("Status")!), ScreenRect(panel.Find("Bar")!)];
        // Labels directly under the panel are the progress display itself and would overlap their
        // own rectangles, so they are left out.
        var others = Background.GetComponentsInChildren<Label>()
            .Where(label => label.Transform.Parent != panel)
            .Select(label => (label.Name, Rect: ScreenRect(label)))
            .Append(("PlayDuel", ScreenRect(Background.Find("PlayDuel")!)));
        foreach (Rect part in progress)
        {
            foreach ((string name, Rect rect) in others)
                Assert.False(part.Overlaps(rect), $"the update's {part} overlaps {name} {rect}");
        }
    }

    public void Dispose()
    {
        // Frees a version request still waiting when the test failed early, before the server is
        // disposed. The Try form does not throw when the result is already set.
        answerVersion.TrySetResult();
        server.Dispose();
        sandbox.Dispose();
    }
}
