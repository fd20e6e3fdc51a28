using Engine;
using Engine.Host;
using Engine.Scripting;

namespace Zelvo;

/// <summary>The customer-service SDK. Calls made before <see cref="Init"/> created the class handle do nothing.</summary>
[ScriptFacing]
[WorldState]
public sealed class HovraKFWrap : Behaviour
{
    public const string HOVRAKF_CLASS = "com.nolvi.hovrakf.MainKF";

    private static JavaClass? HovraKFSDKClass;
    private static JavaClass? hostActivityClass;

    /// <summary>Starts the service and closes it when the application quits (once, however often this runs).</summary>
    public static void Init(string appid, string channel)
    {
        if (DesktopEditor.IsRunning)
            return;
        EngineConsole.Log("HovraKF Ludra SDK Init.");
        HovraKFSDKClass ??= new JavaClass(HOVRAKF_CLASS);
        HovraKFSDKClass.CallStatic("InitKF", GetCurrentActivity(), appid, channel);
        Application.Quitting -= DestroyHovraKF;
        Application.Quitting += DestroyHovraKF;
    }

    public static JavaObject? GetCurrentActivity() => HostActivity.Through(ref hostActivityClass);

    public static void DestroyHovraKF() => HovraKFSDKClass?.CallStatic("OnDestroy", GetCurrentActivity());

    public static void OpenHovraKF(string niceid, string niceName) =>
        HovraKFSDKClass?.CallStatic("OpenKF", GetCurrentActivity(), niceid, niceName);

    internal static void Reset()
    {
        HovraKFSDKClass = null;
        hostActivityClass = null;
    }
}
