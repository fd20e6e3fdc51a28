/*
 * Builds the start-up scene's objects in code and wires them together by assigning fields.
 * Register gives the scene registry a callback, and Build does the work when that callback runs.
 * SplashScreen and ConsentPanel each build one part under the shared canvas and return the object
 * Build needs for the wiring. Components that depend on assigned fields sit on inactive objects
 * until those fields are set, so the order of the statements matters.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Zelvo.Player;

/// <summary>
/// The start-up scene "Splash": the start-up component; on one canvas the consent panel, the splash screen with its
/// timeline (whose end signal hands over to the scripts) and the loading indicator; beside it the agreement pages' web view.
/// </summary>
internal static class SplashScene
{
    public const string Name = ReStart.StartupSceneName;
    /// <summary>
    /// Serves as both the timeline's length and the time of its signal, so the hand-over falls
    /// exactly at the end of the splash.
    /// </summary>
    public const float SplashSeconds = 2f;

    /// <summary>
    /// The href values are bare keys, not addresses; code that reacts to a clicked link has to
    /// match these words.
    /// </summary>
    public const string ConsentText =
        "Welcome to Zelvo. Before you play, please read the <a href=user><color=#5aa9ff>User Agreement</color></a> " +
        "and the <a href=privacy><color=#5aa9ff>Privacy Policy</color></a>. By choosing Agree you accept both.";

    private static readonly Color Backdrop = new(0.08f, 0.09f, 0.12f);
    private static readonly Color Card = new(0.16f, 0.18f, 0.24f);
    private static readonly Color Gold = new(1f, 0.82f, 0.35f);
    private static readonly Color Soft = new(0.85f, 0.87f, 0.92f);

    /// <summary>
    /// Builds nothing yet: the pipeline name is captured and reaches PipelineStart, null included,
    /// when the callback runs.
    /// </summary>
    public static void Register(string? pipelineName = null) => SceneRegistry.Register(Name, _ => Build(pipelineName));

    private static void Build(string? pipelineName)
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Backdrop;
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        new GameObject("Bootstrap").AddComponent<Bootstrap>();
        new GameObject("PipelineStart").AddComponent<PipelineStart>().pipelineName = pipelineName;

        var canvas = UiParts.Canvas("SplashCanvas", 0);
        var splash = SplashScreen(canvas.Transform);
        var director = splash.GameObject.AddComponent<TimelinePlayer>();
        director.Duration = SplashSeconds;
        // Anchored to the bottom right corner: the centre is 140 left and 40 up, so a 240 by 40
        // box keeps a margin of 20 on both sides.
        var loading = UiParts.Text<Label>(UiParts.Rect(canvas.Transform, "Loading", Vector2.One, new Vector2(-140, -40), new Vector2(240, 40)),
            "Loading…", 24, TextAnchor.MiddleRight, Soft);
        var protocol = ConsentPanel(canvas.Transform);

        var manager = new GameObject("SplashManager");
        // Inactive while its references are filled in, so SplashManager does not become active
        // with null fields.
        manager.SetActive(false);
        var splashManager = manager.AddComponent<SplashManager>();
        splashManager.uiSplash = splash.GameObject;
        splashManager.director = director;
        splashManager.uiProtocl = protocol;
        splashManager.objLoading = loading.GameObject;
        splashManager.canvas = canvas;
        // The signal finds its method by name; nameof makes a rename of Boot carry over or fail to
        // compile.
        director.AddSignal(SplashSeconds, splashManager, nameof(SplashManager.Boot));
        manager.SetActive(true);
    }

    /// <summary>
    /// Returns the screen's root so that Build can put the timeline on it and hand the same object
    /// to SplashManager.
    /// </summary>
    private static RectTransform SplashScreen(Transform parent)
    {
        var screen = UiParts.Fill(parent, "Splash");
        UiParts.Panel(screen, Backdrop);
        UiParts.Text<Label>(UiParts.Rect(screen.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(900, 140)),
            "Zelvo", 110, TextAnchor.MiddleCenter, Gold);
        UiParts.Text<Label>(UiParts.Rect(screen.Transform, "Tagline", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(900, 50)),
            "a card-and-cooking duel", 30, TextAnchor.MiddleCenter, Soft);
        return screen;
    }

    private static UIProtocl ConsentPanel(Transform parent)
    {
        var root = UiParts.Fill(parent, "Protocol");
        // Switched off before UIProtocl is added and back on only after its fields are assigned
        // below.
        root.GameObject.SetActive(false);
        UiParts.Panel(root, Backdrop);
        // Added ahead of the page because the buttons and the web view bind to this instance's
        // methods.
        var protocol = root.GameObject.AddComponent<UIProtocl>();

        var page = UiParts.Rect(root.Transform, "Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        UiParts.Panel(page, Card);
        UiParts.Text<Label>(UiParts.Rect(page.Transform, "Heading", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(680, 50)),
            "User Agreement and Privacy Policy", 34, TextAnchor.MiddleCenter, Gold);
        var text = UiParts.Text<TextHyperlink>(UiParts.Rect(page.Transform, "AgreementText", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(680, 170)),
            ConsentText, 26, TextAnchor.UpperLeft, Soft);
        // Offsets of 130 either side with a width of 220 leave a gap of 40 between the two
        // buttons.
        UiParts.Button(UiParts.Rect(page.Transform, "Agree", new Vector2(0.5f, 1), new Vector2(130, -60), new Vector2(220, 60)),
            "Agree", new Color(0.2f, 0.62f, 0.35f), protocol.Agree);
        UiParts.Button(UiParts.Rect(page.Transform, "Disagree", new Vector2(0.5f, 1), new Vector2(-130, -60), new Vector2(220, 60)),
            "Disagree", new Color(0.45f, 0.25f, 0.25f), protocol.Disagree);

        var web = new GameObject("Web");
        var webView = web.AddComponent<WebViewOverlay>();
        webView.Closed += protocol.CloseWeb;
        // Sorted one above the web overlay so the Back button is not covered by it; parented to
        // the web object so both are switched on and off together.
        var back = UiParts.Canvas("WebBackCanvas", WebViewOverlay.OverlaySortingOrder + 1);
        back.Transform.SetParent(web.Transform, keepWorld: false);
        UiParts.Button(UiParts.Rect(back.Transform, "Back", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(320, 56)),
            "Back to the agreement", new Color(0.25f, 0.45f, 0.85f), protocol.CloseWeb);

        // This is the card, not the panel's root: hiding it leaves the backdrop and UIProtocl
        // itself active.
        protocol.objProtocl = page.GameObject;
        protocol.objWeb = web;
        protocol.webView = webView;
        protocol.txt = text;
        // Above the loading line, which sits at the bottom right.
        var unsaved = UiParts.Text<Label>(UiParts.Rect(parent, "ConsentNotSaved", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1160, 60)),
            "", 20, TextAnchor.MiddleCenter, Gold);
        // A child of the canvas rather than of the panel, so it can still show once the panel is
        // hidden.
        unsaved.GameObject.SetActive(false);
        protocol.txtSaveFailure = unsaved;
        // The panel becomes active before Build creates SplashManager, so UIProtocl cannot count
        // on finding it on activation.
        root.GameObject.SetActive(true);
        return protocol;
    }
}
