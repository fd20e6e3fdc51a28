using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Engine.Host;

namespace Zelvo.Player;

/// <summary>
/// The host application of the desktop player, behind the Java bridge. It serves the classes the SDK
/// layer and the share, attribution and service bridges call, and answers initialisation and login the
/// way a host does: later, from a thread of its own, through the native facade. The desktop signs in a
/// local player with an identity made for this run; it shares nothing and has no customer service.
/// </summary>
internal sealed class DesktopHost : IJavaHost
{
    private const string Prefix = "[DesktopHost] ";

    private readonly Dictionary<string, DesktopHostClass> classes = new(StringComparer.Ordinal);
    private readonly Action<string> answer;
    // Made at the first sign-in: the random source's first use loads the system's crypto library, which the start need not wait for.
    private readonly Lazy<Identity> identity = new(() => new Identity(RandomHex(), RandomHex()));
    private volatile bool signedIn;

    /// <summary>
    /// Queues each answer on the thread pool, so the Java call returns without waiting for the
    /// facade to handle it. The facade is looked up when the task runs; an answer that finds none
    /// is dropped.
    /// </summary>
    public DesktopHost()
        : this(json => Task.Run(() => NativeFacade.Instance?.FromNative(json)))
    {
    }

    /// <param name="answer">Hands an answer to the facade; by default on a thread-pool thread.</param>
    internal DesktopHost(Action<string> answer)
    {
        this.answer = answer;
        var activity = new JavaObject(HostActivity.ClassName);
        Add(new DesktopHostClass(HostActivity.ClassName).Field(HostActivity.FieldName, activity));
        Add(new DesktopHostClass("com.nolvi.taptapsdk.Login")
            .Method("OnInit", 1, _ => this.answer(Message("InitMessage", new Dictionary<string, object> { ["result"] = 0 })))
            .Method("OnLogin", 1, _ => SignIn())
            .Method("OnLogout", 0, _ => signedIn = false)
            .Method("OncheckLogin", 0, _ =>
            {
                // Repeats the full LoginMessage for a player already signed in; before a login or
                // after a logout the check stays unanswered.
                if (signedIn) SignIn();
            })
            .Method("OnAntiAddiction", 1, _ => Say("no play-time limits apply on the desktop."))
            .Method("updateGame", 1, _ => Say("the desktop player installs no application updates.")));
        Add(new DesktopHostClass("com.nolvi.taptapsdk.OAIDHelper")
            .Method("Init", 1, _ => { })
            .Method("getOaid", 1, _ => ""));
        Add(new DesktopHostClass(Share.TAPTAPSHARE_CLASS)
            .Method("share2Tap", 4, args => Shared("TapTap", args)));
        Add(new DesktopHostClass(Share.REDBOOKSHARE_CLASS)
            .Method("InitRedBookShare", 1, _ => { })
            .Method("Share2RedBook", 4, args => Shared("RedBook", args)));
        Add(new DesktopHostClass(ByteDanceWrap.BYTEDANCE_CLASS)
            .Method("Init", 3, _ => { })
            .Method("OnRegister", 1, _ => { })
            .Method("Login", 1, _ => { }));
        Add(new DesktopHostClass(HovraKFWrap.HOVRAKF_CLASS)
            .Method("InitKF", 3, _ => { })
            .Method("OnDestroy", 1, _ => { })
            .Method("OpenKF", 3, _ => Say("customer service is not available on the desktop.")));
    }

    public bool HasClass(string className) => classes.ContainsKey(className);

    public object? CallStatic(string className, string method, object?[] args) => Class(className).Call(method, args);

    public object? GetStatic(string className, string field) => Class(className).Get(field);

    private void Add(DesktopHostClass hostClass) => classes.Add(hostClass.Name, hostClass);

    /// <summary>
    /// Calls and field reads both resolve their class here, so an unknown name raises
    /// JavaException, while HasClass only returns false. Names match by exact case.
    /// </summary>
    private DesktopHostClass Class(string className) =>
        classes.TryGetValue(className, out var hostClass) ? hostClass : throw new JavaException($"Java class not found: {className}");

    private void SignIn()
    {
        signedIn = true;
        var (openId, token) = identity.Value;
        answer(Message("LoginMessage", new Dictionary<string, object>
        {
            ["result"] = 0,
            ["userId"] = "desktop-" + openId[..8],
            ["openid"] = openId,
            ["token"] = token,
            ["appid"] = "desktop",
            ["ptid"] = 0,
            ["age"] = 18,
            ["verify"] = 1,
        }));
    }

    private static void Shared(string service, object?[] args)
    {
        // Index 3 exists because both share methods are registered with four arguments and Call
        // rejects any other count. A null or non-string name is refused here.
        var fileName = args[3] as string ?? throw new JavaException("The share names no picture file.");
        var path = PathHelper.GetPersistentDataPath(Share.ShareFolder + "/" + fileName);
        if (!File.Exists(path))
            throw new JavaException($"The picture to share is missing: {path}");
        Say($"{service} sharing is not available on the desktop; the picture stays at {path}.");
    }

    private static void Say(string line) => EngineConsole.Log(Prefix + line);

    /// <summary>
    /// Wraps the data in the envelope the facade receives, for example
    /// {"protocol":"InitMessage","data":{"result":0}}.
    /// </summary>
    private static string Message(string protocol, Dictionary<string, object> data) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["protocol"] = protocol, ["data"] = data });

    /// <summary>
    /// Sixteen random bytes become 32 lowercase hex digits, long enough for the eight that SignIn
    /// cuts off for the user id.
    /// </summary>
    private static string RandomHex() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private sealed record Identity(string OpenId, string Token);
}
