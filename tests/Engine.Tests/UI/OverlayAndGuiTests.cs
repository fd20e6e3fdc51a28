/*
 * Exercises the web view panel, the immediate-mode GUI and the timeline player by stepping a
 * headless host. Each test sets up components, steps frames so that they build their output or
 * advance, then reads recorded effects such as opened addresses, draw commands or log entries.
 * Small private behaviours and a recording URL opener act as the observers.
 */
using Engine.Host;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class OverlayAndGuiTests
{
    /// <summary>
    /// Takes the place of the real browser launch and keeps the addresses in call order, so a test
    /// can also prove that nothing was opened.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];
        public void Open(string url) => Opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.com/terms?lang=zh", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void WebViewPanelOpensOnlyWebAddressesInTheBrowser(string url, bool opened)
    {
        var world = new UiWorld();
        var opener = new RecordingOpener();
        // The opener is application-wide state, so the finally block resets it even when an
        // assertion fails; otherwise later tests would keep using this recorder.
        Application.UseUrlOpener(opener);
        try
        {
            var view = new GameObject("WebView").AddComponent<WebViewOverlay>();
            view.Load(url);
            view.Show();
            // A frame has to run after Show before the address label is read and the panel is
            // clicked.
            world.Host.Step();
            var address = view.GetComponentsInChildren<Label>().First(l => l.Name == "Address");
            Assert.Equal(view.Url, address.Text);

            world.Click(320, 300);

            // The comparison uses view.Url, not the argument, so it holds whatever form the view
            // stores. A refused address still appears in the label but leaves the list empty.
            Assert.Equal(opened ? [view.Url!] : [], opener.Opened);
        }
        finally
        {
            Application.Reset();
        }
    }

    [Fact]
    public void WebViewCloseControlHidesThePanelAndFrameMovesIt()
    {
        var world = new UiWorld();
        var view = new GameObject("WebView").AddComponent<WebViewOverlay>();
        view.Load("https://example.com");
        view.Frame = new Rect(100, 50, 400, 300);
        view.Show();
        world.Host.Step();
        var panel = view.GetComponentsInChildren<Image>().First(i => i.Name == "Panel");
        Assert.Equal(new Rect(100, 50, 400, 300), RectTransformUtility.ScreenRect(panel.RectTransform));
        int closed = 0;
        view.Closed += () => closed++;

        // The frame spans x 100 to 500 and starts at y 50, so this point is 24 in from the right
        // edge and 16 below the top, where the close control sits.
        world.Click(476, 66);

        Assert.Equal(1, closed);
        Assert.False(view.IsShowing);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        view.CleanCache();
        Assert.Equal(1, view.CacheClears);
    }

    [Fact]
    public void ImmediateGuiStacksLabelsInAVerticalGroupEachFrame()
    {
        var host = new HeadlessHost();
        new GameObject("fps").AddComponent<FpsLabel>();
        host.Step();
        host.Step();

        var commands = GUI.Commands;
        // Two frames ran and each issues two labels, so a count of 2 shows that commands are
        // replaced every frame and do not pile up.
        Assert.Equal(2, commands.Count);
        Assert.Equal(("fps 60", 20, 10f), (commands[0].Text, commands[0].FontSize, commands[0].Rect.Y));
        // The leading space of 10, the first label's height of 25 and the gap of 5 put the second
        // label at 40.
        Assert.Equal(10 + 25 + 5, commands[1].Rect.Y);
        // The red text colour is multiplied by the GUI colour in force when the label was issued,
        // which was white at half alpha.
        Assert.Equal(new Color(1, 0, 0, 0.5f), commands[1].Color);
    }

    [Fact]
    public void TimelineFiresSignalsInOrderAndStops()
    {
        var host = new HeadlessHost();
        var go = new GameObject("splash");
        var player = go.AddComponent<TimelinePlayer>();
        var boot = go.AddComponent<BootTarget>();
        var log = new List<string>();
        player.Duration = 1f;
        // The signals are added latest first, so firing them in time order cannot come from the
        // order of these calls.
        player.AddSignal(1f, boot, "Boot");
        player.AddSignal(0.25f, () => log.Add("logo"));
        player.Stopped += p => log.Add($"stopped {p.PlayHead}");

        player.Play();
        host.Step(2, 0.25f);
        Assert.Equal(["logo"], log);
        // Five steps of 0.25 cover more than the one-second duration, yet the logged play head is
        // exactly 1, and the signal placed at the very end still fires once.
        host.Step(3, 0.25f);

        Assert.Equal(["logo", "stopped 1"], log);
        Assert.Equal(1, boot.Boots);
        Assert.False(player.IsPlaying);
        // An unknown method name is rejected when the signal is added, not later during playback.
        Assert.Throws<ArgumentException>(() => player.AddSignal(0, boot, "Missing"));
    }

    private sealed class BootTarget : Behaviour
    {
        public int Boots { get; private set; }
        /// <summary>
        /// Called only through the name "Boot" given to AddSignal, so renaming it breaks the
        /// timeline test without a compile error.
        /// </summary>
        private void Boot() => Boots++;
    }

    private sealed class FpsLabel : Behaviour
    {
        protected override void OnGUI()
        {
            var style = new GUIStyle { FontSize = 20, TextColor = Color.Red };
            GUI.Color = Color.White;
            GUILayout.BeginVertical(100);
            GUILayout.Space(10);
            GUILayout.Label("fps 60", style);
            GUILayout.Space(5);
            GUI.Color = new Color(1, 1, 1, 0.5f);
            GUILayout.Label("mem", style);
            GUILayout.EndVertical();
            // GUI.Color is static, so it is put back to white after the half-transparent label.
            GUI.Color = Color.White;
        }
    }
}
