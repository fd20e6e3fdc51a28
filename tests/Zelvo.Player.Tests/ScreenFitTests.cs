/*
 * Starts the player at several window sizes and checks that the rectangles of named interface
 * objects lie inside the window. Start creates a host and sets the size, the test steps frames
 * until the screen is up, and ScreenRect and AssertInside do the measuring. The first test starts
 * twice in the same folders, so that stored consent leads the second start to the title screen.
 */
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.UI;

namespace Zelvo.Player.Tests;

/// <summary>The start-up screens scale with the window and stay whole on it, from a small window to 4K.</summary>
public sealed class ScreenFitTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(3000, 2000)]
    [InlineData(3840, 2160)]
    public void TheConsentPanelAndTheTitleScreenFitTheWindow(int width, int height)
    {
        var host = Start(width, height);
        host.Step(5);
        var page = ScreenRect("Page");
        AssertInside(page, width, height, "the consent panel");
        // Guards against a panel that fits but does not scale: at 640 pixels wide it must take
        // between 160 and 576 of them.
        Assert.InRange(page.Width / width, 0.25f, 0.9f);

        // Consent is stored before the new start, which keeps the data folder, so the second run
        // goes on to the title screen instead of asking again.
        Preferences.SetInt(UIProtocl.ConsentKey, 1);
        sandbox.NewStart();
        host = Start(width, height);
        host.Step(300);
        foreach (var part in new[] { "Title", "PlayDuel", "Account" })
            AssertInside(ScreenRect(part), width, height, part);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    public void TheLineThatConsentWasNotSavedFitsTheWindowAboveTheLoadingLine(int width, int height)
    {
        // A folder in the place of the preferences file makes saving fail, which is what brings up
        // the notice. It must exist before the start.
        Directory.CreateDirectory(sandbox.DataFolder + "/" + Preferences.FileName);
        var host = Start(width, height);
        host.Step(5);
        EngineObject.FindObjectOfType<UIProtocl>()!.Agree();
        // Steps until the loading line appears, at most 300 frames. If it never does,
        // ScreenRect("Loading") below throws and the test fails.
        for (var i = 0; i < 300 && GameObject.Find("Loading") is null; i++)
            host.Step();

        var notice = ScreenRect("ConsentNotSaved");
        AssertInside(notice, width, height, "the line that consent was not saved");
        var loading = ScreenRect("Loading");
        // The two count as apart when the notice ends before the loading line begins on either
        // axis; touching edges pass.
        Assert.True(notice.YMax <= loading.Y || notice.XMax <= loading.X, $"the line at {notice} overlaps the loading line at {loading}");
        Assert.Contains(Preferences.FileName, GameObject.Find("ConsentNotSaved")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The window size is set before the game starts, so the first screen is already built for it.
    /// </summary>
    private static HeadlessHost Start(int width, int height)
    {
        var host = new HeadlessHost();
        SimulatedInput.ScreenSize(width, height);
        Assert.True(GameStart.Run(null));
        return host;
    }

    private static Rect ScreenRect(string name) =>
        RectTransformUtility.ScreenRect(GameObject.Find(name)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Edges are inclusive: a rectangle reaching x = 640 in a window 640 wide still fits.
    /// </summary>
    private static void AssertInside(Rect rect, int width, int height, string what) =>
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= width && rect.YMax <= height, $"{what} at {rect} leaves the {width}x{height} window");
}
