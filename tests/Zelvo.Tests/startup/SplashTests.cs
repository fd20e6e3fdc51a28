/*
 * Covers the splash scene from the consent panel to the hand-over to the Lua main module. Build
 * wires the objects, and waking SplashManager decides at once between the panel and the splash
 * timeline. Agreeing stores consent and plays the timeline, and links open configured pages in the
 * web view. StartGame leads to requiring main once ModulesBooted has been raised. Configuration
 * and preferences must be set before Build, because the manager's wake-up acts on them.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Tests.Startup;

public sealed class SplashTests : StartupScope
{
    private const string UserPage = "https://agreements.test/user";
    private const string PrivacyPage = "https://agreements.test/privacy";

    private sealed record Screens(SplashManager Splash, UIProtocl Protocol, GameObject Page, GameObject Web, WebViewOverlay WebView, GameObject SplashScreen, TimelinePlayer Director, GameObject Loading, Canvas Canvas);

    /// <summary>The splash scene's objects, wired as the start-up scene wires them; the manager wakes up last.</summary>
    private static Screens Build()
    {
        var canvas = new GameObject("SplashCanvas").AddComponent<Canvas>();
        var splashScreen = Child(canvas.GameObject, "Splash");
        var director = splashScreen.AddComponent<TimelinePlayer>();
        director.Duration = 1;
        var loading = Child(canvas.GameObject, "Loading");
        var panel = Child(canvas.GameObject, "Protocol");
        // A component wakes as soon as it is added to an active object, so the panel stays off
        // until its fields are set.
        panel.SetActive(false);
        var protocol = panel.AddComponent<UIProtocl>();
        protocol.objProtocl = Child(panel, "Page");
        protocol.txt = protocol.objProtocl.AddComponent<TextHyperlink>();
        protocol.objWeb = Child(panel, "Web");
        protocol.webView = protocol.objWeb.AddComponent<WebViewOverlay>();
        panel.SetActive(true);
        var holder = new GameObject("SplashManager");
        // Kept inactive for the same reason: the manager must not wake before its references are
        // assigned.
        holder.SetActive(false);
        var splash = holder.AddComponent<SplashManager>();
        splash.uiSplash = splashScreen;
        splash.director = director;
        splash.uiProtocl = protocol;
        splash.objLoading = loading;
        splash.canvas = canvas;
        // This activation wakes the manager and runs the consent gate, so callers can check the
        // screens without stepping a frame.
        holder.SetActive(true);
        return new Screens(splash, protocol, protocol.objProtocl, protocol.objWeb, protocol.webView, splashScreen, director, loading, canvas);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        // Keeping the local placement rather than the world one lets the child follow its parent's
        // layout.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    /// <summary>
    /// Columns are the stored consent, the skip setting, whether the panel shows, and the consent
    /// stored afterwards. A stored 0 wins over the skip setting, so the panel still shows; with
    /// nothing stored, skipping plays the splash and stores nothing.
    /// </summary>
    [Theory]
    [InlineData(null, false, true, null)]
    [InlineData(null, true, false, null)]
    [InlineData(0, false, true, 0)]
    [InlineData(0, true, true, 0)]
    [InlineData(1, false, false, 1)]
    [InlineData(1, true, false, 1)]
    public void TheConsentGateShowsThePanelUntilConsentIsStoredOrSkipped(int? stored, bool skipProtocol, bool panelShown, int? storedAfter)
    {
        PackedConfig($$"""{"app_version": "1.0.0", "res_version": "1.0.0", "skip_protocol": {{(skipProtocol ? "true" : "false")}}}""");
        // Null leaves the key absent, which the gate treats differently from a stored 0 when the
        // protocol is skipped.
        if (stored is { } value) Preferences.SetInt(UIProtocl.ConsentKey, value);

        var screens = Build();

        Assert.Equal(panelShown, screens.Protocol.GameObject.ActiveSelf);
        Assert.Equal(!panelShown, screens.SplashScreen.ActiveSelf);
        Assert.Equal(!panelShown, screens.Director.IsPlaying);
        Assert.False(screens.Loading.ActiveSelf);
        Assert.Equal(storedAfter is not null, Preferences.HasKey(UIProtocl.ConsentKey));
        if (storedAfter is { } after) Assert.Equal(after, Preferences.GetInt(UIProtocl.ConsentKey));
    }

    [Fact]
    public void AgreeingStoresConsentHidesThePanelAndPlaysTheSplash()
    {
        var screens = Build();

        screens.Protocol.Agree();

        Assert.Equal(1, Preferences.GetInt(UIProtocl.ConsentKey));
        // Reading the file proves that Agree wrote the consent to disk and did not just change the
        // value in memory.
        Assert.Contains("\"GameProtocol\"", File.ReadAllText(Box.PersistentFile(PreferenceFileName)));
        Assert.False(screens.Protocol.GameObject.ActiveSelf);
        Assert.True(screens.SplashScreen.ActiveSelf);
        Assert.True(screens.Director.IsPlaying);
    }

    private const string PreferenceFileName = "preferences.json";

    [Fact]
    public void ConsentThatCannotBeSavedHoldsForTheSessionAndTheScreenSaysWhy()
    {
        // A directory that takes the preference file's name makes the save fail, while the value
        // in memory can still be set.
        Directory.CreateDirectory(Box.PersistentFile(PreferenceFileName));
        var screens = Build();
        // The notice hangs under the canvas and not under the panel, because agreeing hides the
        // panel and would hide the notice with it.
        var notice = Child(screens.Canvas.GameObject, "ConsentNotSaved").AddComponent<Label>();
        notice.GameObject.SetActive(false);
        screens.Protocol.txtSaveFailure = notice;

        screens.Protocol.Agree();

        Assert.Equal(1, Preferences.GetInt(UIProtocl.ConsentKey));
        Assert.False(screens.Protocol.GameObject.ActiveSelf);
        Assert.True(screens.Director.IsPlaying);
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Equal("Your consent could not be saved in preferences.json; you will be asked again at the next start.", notice.Text);
        Assert.StartsWith("[UIProtocl]consent could not be saved, it holds for this session only: ", Assert.Single(Errors));
    }

    [Fact]
    public void DisagreeingQuits()
    {
        Build().Protocol.Disagree();

        Assert.True(Application.IsQuitRequested);
    }

    [Theory]
    [InlineData("user", "ShowUserProtocl done", UserPage)]
    [InlineData("privacy", "ShowPrivacyProtocl done", PrivacyPage)]
    public void ALinkOpensItsPageAndClosingTheWebViewReturnsToThePanel(string target, string line, string page)
    {
        // The page addresses have to be in the packed configuration before a link is clicked,
        // since the link carries just a short name that is looked up there.
        Pages(UserPage, PrivacyPage);
        var screens = Build();

        screens.Protocol.LinkClickHander(target);

        Assert.Equal([line], Console.Texts(ConsoleSeverity.Log).Where(t => t.EndsWith(" done", StringComparison.Ordinal)));
        Assert.True(screens.Web.ActiveSelf);
        Assert.False(screens.Page.ActiveSelf);
        Assert.Equal(page, screens.WebView.Url);
        Assert.True(screens.WebView.IsShowing);
        // Opening a page clears the web view's cache once.
        Assert.Equal(1, screens.WebView.CacheClears);

        screens.Protocol.CloseWeb();

        Assert.False(screens.WebView.IsShowing);
        Assert.False(screens.Web.ActiveSelf);
        Assert.True(screens.Page.ActiveSelf);
    }

    [Theory]
    [InlineData("https://agreements.test/user")]
    [InlineData("http://agreements.test/user")]
    [InlineData("javascript:alert(1)")]
    [InlineData(null)]
    public void OnlyHttpsPagesAreShownAndOtherTargetsAreIgnored(string? userPage)
    {
        Pages(userPage, PrivacyPage);
        var screens = Build();

        // A target that is not one of the known link names is ignored even when it is an https
        // address, and it logs no error: the https row expects zero errors in total.
        screens.Protocol.LinkClickHander("https://elsewhere.test/");
        Assert.Null(screens.WebView.Url);
        screens.Protocol.LinkClickHander("user");

        // Comparing with true turns the null address into false, so a missing page counts as not
        // shown and, like the http and javascript rows, costs one error.
        var shown = userPage?.StartsWith("https:", StringComparison.Ordinal) == true;
        Assert.Equal(shown ? userPage : null, screens.WebView.Url);
        Assert.Equal(shown, screens.Web.ActiveSelf);
        Assert.Equal(shown ? 0 : 1, Errors.Count());
    }

    [Fact]
    public void TheSplashSignalHandsOverToMainOnlyOnceTheModulesHaveBooted()
    {
        // Skipping the protocol starts the timeline as soon as the manager wakes, with no click on
        // the panel.
        PersistentConfig("""{"app_version": "1.0.0", "skip_protocol": true}""");
        var screens = Build();
        screens.Director.AddSignal(1, screens.Splash, nameof(SplashManager.Boot));

        // The frames carry the timeline past its signal at second 1, which calls Boot and brings
        // up the loading screen. The modules have not booted, so main must not be required yet.
        Host.Step(70);
        Assert.True(screens.Loading.ActiveSelf);
        Assert.Equal(SceneManager.SurvivorSceneName, screens.Canvas.GameObject.Scene.Name);
        Assert.DoesNotContain(Console.Texts(ConsoleSeverity.Log), t => t.Contains("|LuaModule Require main"));

        FileSystem.Default = Box.NewFileSystem();
        var lua = new LuaModule();
        lua.Boot();
        // Preloading gives require a stub for main, whose add_macro keeps its argument in a global
        // that the test can read back.
        lua.DoString("package.preload.main = function() return { add_macro = function(m) macro = m end } end");
        // A running Lua module is not enough; the hand-over waits for ModulesBooted and then
        // happens inside Raise, with no frame in between.
        Host.Step();
        Assert.DoesNotContain(Console.Texts(ConsoleSeverity.Log), t => t.Contains("|LuaModule Require main"));
        ModulesBooted.Raise();

        Assert.Single(Console.Texts(ConsoleSeverity.Log), t => t.StartsWith("time=", StringComparison.Ordinal) && t.EndsWith(" |LuaModule Require main", StringComparison.Ordinal));
        Assert.Equal("LUDRA_SDK", lua.Env!.GetGlobal<string>("macro"));
    }

    [Fact]
    public void ASplashGoneBeforeTheModulesBootHandsNothingOver()
    {
        FileSystem.Default = Box.NewFileSystem();
        var lua = new LuaModule();
        lua.Boot();
        lua.DoString("package.preload.main = function() return { add_macro = function(m) macro = m end } end");
        var screens = Build();
        screens.Splash.StartGame();
        EngineObject.Destroy(screens.Splash.GameObject);
        // Destruction lands at the end of the frame, so this step must come before Raise for the
        // splash to be really gone.
        Host.Step();

        ModulesBooted.Raise();

        Assert.Null(lua.Env!.GetGlobal<string>("macro"));
    }

    /// <summary>
    /// The first main returns a number instead of a table; the second returns a table that lacks
    /// the function.
    /// </summary>
    [Theory]
    [InlineData("return 7", "does not return a table")]
    [InlineData("return {}", "has no function \"add_macro\"")]
    public void AMainWithoutAddMacroEndsTheStartupWithTheErrorScreen(string main, string message)
    {
        FileSystem.Default = Box.NewFileSystem();
        var lua = new LuaModule();
        lua.Boot();
        lua.DoString($"package.preload.main = function() {main} end");
        // Raised before StartGame, so the hand-over, and with it the failure, happens within the
        // StartGame call.
        ModulesBooted.Raise();
        var screens = Build();

        screens.Splash.StartGame();

        Assert.Equal(StartupProblem.MainModule, StartupFailure.Current!.Problem);
        Assert.Contains(message, StartupFailure.Current.Reason);
        Assert.StartsWith("[Bootstrap]The game's scripts cannot start: the Lua module \"main\": ", Assert.Single(Errors));
        // The reason must reach the player's error screen as well as the log.
        var detail = EngineObject.FindObjectsOfType<Label>().Single(l => l.GameObject.Name == "ErrorDetail");
        Assert.Contains(message, detail.Text);
    }

    /// <summary>
    /// Writes both page addresses into the packed protocol configuration and drops the cached one,
    /// so the next read sees them. A null address becomes a JSON null.
    /// </summary>
    private void Pages(string? user, string? privacy)
    {
        Box.Archive.Put("assets/" + ProtocolConfig.FileName, System.Text.Encoding.UTF8.GetBytes(
            $$"""{"user_protocol_url": {{Json(user)}}, "privacy_protocol_url": {{Json(privacy)}}}"""));
        AppConfigManager.ResetCache();
    }

    /// <summary>
    /// Serializing adds the quotes and escapes, so the result can be placed in the JSON text
    /// without quotes around it.
    /// </summary>
    private static string Json(string? value) => value is null ? "null" : System.Text.Json.JsonSerializer.Serialize(value);
}
