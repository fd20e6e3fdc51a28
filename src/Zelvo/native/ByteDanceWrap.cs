/*
 * Passes start, registration and login events to a Java SDK class through static handles. Init has
 * to run first, outside a desktop editor, because it creates the handle that OnRegister and
 * OnLogin call through. Reset drops both handles, so Init is needed again afterwards.
 */
using Engine;
using Engine.Host;
using Engine.Scripting;

namespace Zelvo;

/// <summary>The attribution SDK. Calls made before <see cref="Init"/> created the class handle do nothing.</summary>
[ScriptFacing]
[WorldState]
public sealed class ByteDanceWrap : Behaviour
{
    public const string BYTEDANCE_CLASS = "com.nolvi.bytedance.ByteDanceSDK";

    private static JavaClass? bytedanceSDKClass;
    private static JavaClass? hostActivityClass;

    public static void Init(string appKey, string channelId)
    {
        if (DesktopEditor.IsRunning)
            return;
        EngineConsole.Log("ByteDance Ludra SDK Init.");
        // A repeated Init reuses the handle but still calls the SDK's own Init again.
        bytedanceSDKClass ??= new JavaClass(BYTEDANCE_CLASS);
        bytedanceSDKClass.CallStatic("Init", GetCurrentActivity(), appKey, channelId);
    }

    public static void OnRegister(bool succeeded)
    {
        EngineConsole.Log("ByteDance Ludra SDK OnRegister.");
        bytedanceSDKClass?.CallStatic("OnRegister", succeeded);
    }

    public static void OnLogin(string uid)
    {
        EngineConsole.Log("ByteDance Ludra SDK OnLogin.");
        // The Java method is named "Login" here, without the "On" that "OnRegister" keeps.
        bytedanceSDKClass?.CallStatic("Login", uid);
    }

    public static JavaObject? GetCurrentActivity() => HostActivity.Through(ref hostActivityClass);

    internal static void Reset()
    {
        bytedanceSDKClass = null;
        hostActivityClass = null;
    }
}
