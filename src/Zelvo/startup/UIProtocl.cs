using Engine;
using Engine.UI;

namespace Zelvo;

/// <summary>
/// The consent panel: a text whose two links open the user agreement and the privacy policy in the web view, and
/// buttons that agree (consent is remembered in "GameProtocol") or disagree (the game quits).
/// </summary>
public sealed class UIProtocl : Behaviour
{
    public const string ConsentKey = "GameProtocol";
    public const string UserLink = "user";
    public const string PrivacyLink = "privacy";

    private const float WebViewDuration = 0.4f;

    public GameObject? objWeb;
    public GameObject? objProtocl;
    public WebViewOverlay? webView;
    public TextHyperlink? txt;

    /// <summary>The line on screen that says when consent could not be saved; hidden until then.</summary>
    public Label? txtSaveFailure;

    /// <summary>Raised when the player agrees.</summary>
    public event Action? onAgree;

    /// <summary>Opens the page of a link target; targets other than "user" and "privacy" are ignored.</summary>
    public void LinkClickHander(string v)
    {
        if (v == UserLink) ShowUserProtocl();
        else if (v == PrivacyLink) ShowPrivacyProtocl();
    }

    public void ShowUserProtocl()
    {
        EngineConsole.Log("ShowUserProtocl done");
        ShowPage(AppConfigManager.Get<ProtocolConfig>().user_protocol_url);
    }

    public void ShowPrivacyProtocl()
    {
        EngineConsole.Log("ShowPrivacyProtocl done");
        ShowPage(AppConfigManager.Get<ProtocolConfig>().privacy_protocol_url);
    }

    /// <summary>Consent counts for this session even when the preferences cannot be saved; the screen and the log then say why.</summary>
    public void Agree()
    {
        try
        {
            Preferences.SetInt(ConsentKey, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportUnsaved(e);
        }
        onAgree?.Invoke();
    }

    public void Disagree() => Application.Quit();

    public void CloseWeb()
    {
        webView?.Hide(fade: false, WebViewEdge.None, WebViewDuration);
        objWeb?.SetActive(false);
        objProtocl?.SetActive(true);
    }

    protected override void Awake()
    {
        objProtocl?.SetActive(true);
        objWeb?.SetActive(false);
        if (txt is not null) txt.onClick += LinkClickHander;
    }

    private void ReportUnsaved(Exception e)
    {
        Log.Error("[UIProtocl]consent could not be saved, it holds for this session only: " + e.Message);
        if (txtSaveFailure is null) return;
        txtSaveFailure.Text = "Your consent could not be saved in " + Preferences.FileName + "; you will be asked again at the next start.";
        txtSaveFailure.GameObject.SetActive(true);
    }

    /// <summary>Shows the web view with a configured page; an address that is not https is refused and the panel stays.</summary>
    private void ShowPage(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error("[UIProtocl]agreement page address is not an https address: " + url);
            return;
        }
        objWeb?.SetActive(true);
        objProtocl?.SetActive(false);
        if (webView is null) return;
        webView.CleanCache();
        webView.Show(fade: false, WebViewEdge.None, WebViewDuration);
        webView.Load(url!, skipEncoding: false);
        webView.UpdateFrame();
    }
}
