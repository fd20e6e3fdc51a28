/*
 * Runs content updates from a local HTTP server through a real headless start and reads the result
 * off the title screen's update panel. A test publishes a version or a canned answer on the
 * server, starts the title screen with the server's address, and steps frames until the panel or
 * title reaches the expected text. The address reaches the player through an app.config written
 * into the data folder. Remembered versions are kept in the preferences, which is what the tests
 * with a second start or a stale version rely on.
 */
using Engine;
using Engine.Fixtures.Net;
using Engine.UI;
using Zelvo.Fixtures;

namespace Zelvo.Player.Tests;

public sealed class ContentUpdateTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();
    private readonly HttpTestServer server = new();

    /// <summary>
    /// Field initialisers run before this body, so the sandbox is already in place when consent is
    /// stored.
    /// </summary>
    public ContentUpdateTests() => Preferences.SetInt(UIProtocl.ConsentKey, 1);

    public void Dispose()
    {
        server.Dispose();
        sandbox.Dispose();
    }

    /// <summary>
    /// The published tree sits beside the data folder, not inside it, so its content can reach the
    /// player only through the server.
    /// </summary>
    private string Tree => sandbox.DataFolder + "-server";

    /// <summary>
    /// The lookup is repeated on every access because an update can put up a new title screen, and
    /// a stored reference could point to the old one.
    /// </summary>
    private static Transform Background => GameObject.Find("TitleScreen")!.Transform.Find("Background")!;

    private static GameObject Panel => Background.Find("Update")!.GameObject;

    private static Label Status => Panel.Transform.Find("Status")!.GameObject.GetComponent<Label>()!;

    private static string TitleText => Background.Find("Title")!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// With null no app.config is written, and the packed one applies. Otherwise the versions are
    /// copied from the packed configuration and only the server address changes.
    /// </summary>
    private Engine.Host.HeadlessHost StartTitleScreen(string? resServer)
    {
        sandbox.NewStart();
        if (resServer is not null)
        {
            // The packed configuration is read after NewStart, so it belongs to the install this
            // start will use.
            var packed = AppConfigManager.LoadFromStreamingAssets<AppConfig>()!;
            File.WriteAllText(sandbox.DataFolder + "/app.config",
                $$"""{"app_version": "{{packed.app_version}}", "res_version": "{{packed.res_version}}", "res_server": "{{resServer}}"}""");
        }

        var host = new Engine.Host.HeadlessHost();
        Assert.True(GameStart.Run(null));
        // 200 frames take the start past the splash to the title screen.
        host.Step(200);
        return host;
    }

    /// <summary>
    /// Each attempt steps one frame, since the panel changes only as frames run while the server
    /// answers on its own threads. The failure message is built after the wait, so it shows the
    /// last status; it is built on success as well, so the panel must still exist then.
    /// </summary>
    private void StepUntil(Engine.Host.HeadlessHost host, Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Step();
            return condition();
        }, LoopbackServer.WaitBound), "the panel reads \"" + Status.Text + "\"; console:\n" + string.Join("\n", sandbox.Lines.TakeLast(15)));

    [Fact]
    public void A_configured_resource_server_updates_the_content_with_a_progress_bar()
    {
        StoreBuilder.Persistent(Tree).PutIndex("r2", new IndexBuilder().Add("news.txt", "fresh from the server"));
        // The trailing line break is deliberate input: the panel must read "r2" without it.
        File.WriteAllText(Tree + "/version.txt", "r2\n");
        server.ServeFolder(Tree);

        var host = StartTitleScreen(server.BaseUrl);
        StepUntil(host, () => Status.Text.StartsWith("Up to date", StringComparison.Ordinal));

        Assert.Equal("Up to date: r2", Status.Text);
        Assert.Equal(1f, GameObject.Find("Bar")!.GetComponent<Slider>()!.Value);
        Assert.Equal("fresh from the server", FileSystem.Default.ReadAllText("news.txt"));
        // The r2 index lists only news.txt, so main.lua must still come from the installed content
        // underneath the update.
        Assert.NotNull(FileSystem.Default.ReadAllText("main.lua"));
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);

        // The finished panel stays up for a while; it must be gone within these 130 frames.
        host.Step(130);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void A_title_that_an_update_changes_shows_when_the_update_ends_and_from_the_next_start_on()
    {
        UpdateTree.WithTitle(Tree, "r2", "Zelvo Deluxe");
        server.ServeFolder(Tree);

        var host = StartTitleScreen(server.BaseUrl);
        // The installed title has to show first, or the wait below would prove nothing about the
        // update.
        Assert.Equal("Zelvo", TitleText);
        StepUntil(host, () => TitleText == "Zelvo Deluxe");
        Assert.Equal("Up to date: r2", Status.Text);
        Assert.Equal("r2", ContentVersion.Latest);
        // The changed title must replace the old screen, not stack a second canvas on top of it.
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.Name == "TitleScreen");

        // Removing the override leaves the next start without a server, so the new title can come
        // only from the remembered version and its stored files.
        File.Delete(sandbox.DataFolder + "/app.config");
        StartTitleScreen(null);

        Assert.Equal("Zelvo Deluxe", TitleText);
        Assert.False(Panel.ActiveSelf);
        Assert.DoesNotContain(sandbox.Console.Entries, e => e.Severity is ConsoleSeverity.Error or ConsoleSeverity.Exception);
    }

    [Fact]
    public void A_remembered_update_that_the_store_no_longer_holds_is_forgotten_and_the_installed_title_shows()
    {
        // No index named "gone" exists in the store; the start must clear the preference, not
        // merely pass over it.
        Preferences.SetString(ContentVersion.PreferenceKey, "gone");

        StartTitleScreen(null);

        Assert.Equal("Zelvo", TitleText);
        Assert.Null(ContentVersion.Latest);
    }

    [Theory]
    [InlineData(500, "", "The update server did not answer")]
    [InlineData(200, " \n", "The update server names no version")]
    public void A_server_without_a_version_is_reported_on_the_panel(int status, string body, string line)
    {
        // The body matters only for status 200. " \n" covers an answer that arrives but holds
        // nothing except white space.
        server.Answer("/version.txt", status == 200 ? HttpTestAnswer.Text(body) : HttpTestAnswer.Status(status));

        var host = StartTitleScreen(server.BaseUrl);
        StepUntil(host, () => Status.Text == line);
    }

    [Fact]
    public void A_version_the_store_refuses_is_reported_on_the_panel()
    {
        // The version would lead out of the store's folder if used as a path. The request list
        // below shows that it is refused before any index is asked for.
        server.Answer("/version.txt", HttpTestAnswer.Text("../outside\n"));

        var host = StartTitleScreen(server.BaseUrl);
        StepUntil(host, () => Status.Text == "The update failed");
        Assert.Equal(["/version.txt"], server.Requests);
    }

    [Fact]
    public void Without_a_resource_server_no_update_panel_shows()
    {
        StartTitleScreen(null);

        Assert.False(GameObject.Find("TitleScreen")!.Transform.Find("Background")!.Find("Update")!.GameObject.ActiveSelf);
        Assert.Empty(server.Requests);
    }
}
