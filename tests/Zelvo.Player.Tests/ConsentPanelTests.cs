/*
 * Opens each agreement page from the consent panel, closes it with the page's own cross, and
 * checks that the panel is back. The links are raised by calling the handler directly, and the
 * cross by invoking its click event, so no pointer input is simulated. The host is stepped after
 * each action before the outcome is read.
 */
using Engine;
using Engine.UI;

namespace Zelvo.Player.Tests;

/// <summary>The shipped consent panel of a first start, headless.</summary>
public sealed class ConsentPanelTests : IDisposable
{
    private readonly PlayerSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Theory]
    [InlineData(UIProtocl.UserLink)]
    [InlineData(UIProtocl.PrivacyLink)]
    public void ClosingAnAgreementPageWithItsCrossReturnsToTheConsentPanel(string link)
    {
        // No consent is stored beforehand, so the start stops at the panel under test.
        var host = new Engine.Host.HeadlessHost();
        Assert.True(GameStart.Run(null));
        host.Step(2);
        var protocol = EngineObject.FindObjectOfType<UIProtocl>()!;
        protocol.LinkClickHander(link);
        host.Step();
        Assert.True(protocol.objWeb!.ActiveSelf);

        // Single also demands that the page has exactly one button named "Close".
        var cross = protocol.webView!.GetComponentsInChildren<Button>().Single(b => b.Name == "Close");
        cross.OnClick.Invoke();
        host.Step();

        // The view's own flag and its object are checked separately, since a hidden page with an
        // active object would leave the two out of step.
        Assert.False(protocol.webView.IsShowing);
        Assert.False(protocol.objWeb.ActiveSelf);
        Assert.True(protocol.objProtocl!.ActiveInHierarchy);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Button>(), b => b.GetComponentInChildren<Label>()?.Text == "Back to the agreement");
    }
}
