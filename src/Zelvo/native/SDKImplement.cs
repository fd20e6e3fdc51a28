/*
 * Turns named SDK operations into static Java calls. NativeFacade creates an instance in Awake and
 * reaches it through INativeImplement; the string-based Call dispatches to the same public methods
 * that can be called directly. Init has to run first, because the class getters throw until it has
 * stored both handles. The host methods receive the activity or nothing.
 */
using Engine.Host;

namespace Zelvo;

/// <summary>
/// The live SDK layer: static calls on the host's login and device-id classes. The handles and the host
/// activity are obtained by the first <see cref="Init"/> and kept. The JSON arguments stay on this side.
/// </summary>
public sealed class SDKImplement : INativeImplement
{
    private const string LoginClassName = "com.nolvi.taptapsdk.Login";
    private const string OaidHelperClassName = "com.nolvi.taptapsdk.OAIDHelper";

    private JavaClass? login_Class;
    private JavaClass? oaidHelper_Class;
    private JavaObject? activity;

    public static JavaObject? GetCurrentActivity(JavaClass activityClass) => HostActivity.Of(activityClass);

    /// <summary>
    /// Names match exactly, case included: "login" is logged and then ignored without an exception.
    /// CheckAutoLogin, AntiAddiction and InstallApp are not on INativeImplement, so holders of that
    /// interface reach them only by name.
    /// </summary>
    public void Call(string method, string args)
    {
        SdkConsole.Call(method);
        switch (method)
        {
            case "Init": Init(args); break;
            case "Login": Login(args); break;
            case "Logout": Logout(args); break;
            case "CheckAutoLogin": CheckAutoLogin(args); break;
            case "AntiAddiction": AntiAddiction(args); break;
            case "InstallApp": InstallApp(args); break;
            case "Exit": Exit(args); break;
        }
    }

    /// <summary>
    /// Makes no host call: the result is null for a reference type, 0 for int.
    /// </summary>
    public ReturnType? Call<ReturnType>(string method, object[] args) => default;

    public ReturnType? Call<ReturnType, T>(string method, T[] args) => default;

    /// <summary>
    /// A repeated Init reuses the stored handles but still runs the host's start calls again.
    /// </summary>
    public void Init(string jsonArgs)
    {
        SdkConsole.Operation("Init", nameof(jsonArgs));
        login_Class ??= new JavaClass(LoginClassName);
        oaidHelper_Class ??= new JavaClass(OaidHelperClassName);
        // A null activity is not kept, so the next Init reads it again.
        activity ??= GetCurrentActivity(new JavaClass(HostActivity.ClassName));
        login_Class.CallStatic("OnInit", activity);
        oaidHelper_Class.CallStatic("Init", activity);
        GetOAID();
    }

    public void Login(string jsonArgs)
    {
        SdkConsole.Operation("Login", nameof(jsonArgs));
        LoginClass.CallStatic("OnLogin", activity);
    }

    public void Logout(string jsonArgs)
    {
        SdkConsole.Operation("Logout", nameof(jsonArgs));
        LoginClass.CallStatic("OnLogout");
    }

    public void CheckAutoLogin(string jsonArgs)
    {
        SdkConsole.Operation("CheckAutoLogin", nameof(jsonArgs));
        LoginClass.CallStatic("OncheckLogin");
    }

    public void AntiAddiction(string jsonArgs)
    {
        SdkConsole.Operation("AntiAddiction", nameof(jsonArgs));
        LoginClass.CallStatic("OnAntiAddiction", activity);
    }

    public void InstallApp(string jsonArgs)
    {
        SdkConsole.Operation("InstallApp", nameof(jsonArgs));
        LoginClass.CallStatic("updateGame", activity);
    }

    /// <summary>
    /// Needs no handle, so it works before Init too.
    /// </summary>
    public void Exit(string jsonArgs) => SdkConsole.Operation("Exit", nameof(jsonArgs));

    /// <summary>Asks the host for the device id; the host reports it by message, if at all.</summary>
    public void GetOAID() => OaidHelperClass.CallStatic<string>("getOaid", activity);

    /// <summary>
    /// NativeFacade.Call logs this exception, while its direct Login and Logout let it reach the
    /// caller.
    /// </summary>
    private JavaClass LoginClass => login_Class ?? throw NotInitialised();

    private JavaClass OaidHelperClass => oaidHelper_Class ?? throw NotInitialised();

    private static InvalidOperationException NotInitialised() => new("The SDK layer is not initialised: call Init first.");
}
