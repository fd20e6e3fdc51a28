using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Scripting;
using Engine.UI;

namespace Zelvo;

/// <summary>
/// The start-up screens: asks for consent once (remembered in "GameProtocol"), plays the splash and, at the
/// splash timeline's signal, hands control to the Lua module "main" as soon as the boot modules have booted.
/// </summary>
public sealed class SplashManager : Behaviour
{
    public const string MainModule = "main";
    public const string MacroFunction = "add_macro";
    public const string Macro = "LUDRA_SDK";

    private const float StartGameDelay = 0.05f;

    public GameObject? uiSplash;
    public TimelinePlayer? director;
    public UIProtocl? uiProtocl;
    public GameObject? objLoading;
    public Canvas? canvas;

    private Action? handOver;

    public void Agree()
    {
        uiProtocl?.GameObject.SetActive(false);
        uiSplash?.SetActive(true);
        director?.Play();
    }

    /// <summary>Called at the end of the splash: keeps the canvas, shows the loading indicator and starts the game shortly.</summary>
    public void Boot()
    {
        if (canvas is not null) DontDestroyOnLoad(canvas.GameObject);
        objLoading?.SetActive(true);
        Invoke(nameof(StartGame), StartGameDelay);
    }

    /// <summary>Requires "main" and calls its "add_macro" once the boot modules have booted.</summary>
    public void StartGame()
    {
        handOver ??= HandOver;
        ModulesBooted.Listen(handOver);
    }

    protected override void Awake()
    {
        if (uiProtocl is not null) uiProtocl.onAgree += Agree;
        objLoading?.SetActive(false);
        if (StartupFailure.Current is not null)
        {
            uiProtocl?.GameObject.SetActive(false);
            uiSplash?.SetActive(false);
            return;
        }
        if (ConsentGiven())
        {
            Agree();
        }
        else
        {
            uiProtocl?.GameObject.SetActive(true);
            uiSplash?.SetActive(false);
        }
    }

    /// <summary>Stored consent, whatever the configuration says; without it, the configuration's "skip_protocol".</summary>
    private static bool ConsentGiven() => Preferences.HasKey(UIProtocl.ConsentKey)
        ? Preferences.GetInt(UIProtocl.ConsentKey) != 0
        : AppConfigManager.Get<AppConfig>().skip_protocol;

    protected override void OnDestroy()
    {
        if (handOver is not null)
            ModulesBooted.Forget(handOver);
    }

    private static void HandOver()
    {
        EngineConsole.Log("time=" + Time.RealTime.ToString(CultureInfo.InvariantCulture) + " |LuaModule Require main");
        try
        {
            StartMain();
        }
        catch (Exception e)
        {
            StartupFailure.Report(StartupProblem.MainModule, "the Lua module \"" + MainModule + "\"", e);
        }
    }

    private static void StartMain()
    {
        using var main = LuaModule.Instance!.Require(MainModule) as LuaTable
            ?? throw new InvalidOperationException("The Lua module \"main\" does not return a table.");
        using var addMacro = main.GetFunction(MacroFunction)
            ?? throw new InvalidOperationException("The table of the Lua module \"main\" has no function \"add_macro\".");
        addMacro.Call(Macro);
    }
}
