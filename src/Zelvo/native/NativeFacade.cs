using System.Globalization;
using System.Text;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The scripts' entry to the host application's SDK layer. Requests go to the live implementation; the
/// host's answers come back through <see cref="FromNative"/> and reach scripts as
/// <see cref="ZelvoEvents.OnNativeMessage"/> on the main thread.
/// </summary>
[ScriptFacing]
[WorldState]
public sealed class NativeFacade : Behaviour
{
    private const string CallFailedFormat = "[NativeFacade] 调用原生方法失败：method->{0} args->{1} trace->{2}";

    private static readonly CompositeFormat CallFailed = CompositeFormat.Parse(CallFailedFormat);
    private const string ArgumentName = "args";

    private static NativeFacade? instance;

    private INativeImplement? mImp;

    /// <summary>The facade created last.</summary>
    public static NativeFacade? Instance => Volatile.Read(ref instance);

    private INativeImplement Imp => mImp ?? throw new InvalidOperationException("The native facade has not been created yet.");

    /// <summary>Takes a host answer from any thread and raises it on the main thread, in the order posted.</summary>
    public void FromNative(string json)
    {
        if (!MainThreadFiber.TryExecute(() => ZelvoEvents.ProcessNativeMessage(json)))
            Log.Warning("[NativeFacade] dropped a native message: no main-thread dispatcher is booted.");
    }

    /// <summary>Calls the implementation by operation name; a failure is logged, never thrown.</summary>
    public void Call(string method, string args)
    {
        try
        {
            Imp.Call(method, args);
        }
        catch (Exception e)
        {
            Log.Error(CallFailedFormat, method, ArgumentName, e.ToString());
        }
    }

    public void Init(string jsonArgs) => Imp.Init(jsonArgs);

    public void Login(string jsonArgs) => Imp.Login(jsonArgs);

    public void Logout(string jsonArgs) => Imp.Logout(jsonArgs);

    public void Exit(string jsonArgs) => throw new NotImplementedException("NativeFacade.Exit is not implemented; use Call(\"Exit\", json).");

    [ScriptHidden]
    public ReturnType? Call0<ReturnType>(string method, object[] args)
    {
        try
        {
            return Imp.Call<ReturnType>(method, args);
        }
        catch (Exception e)
        {
            EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture, CallFailed, method, ArgumentName, e));
            return default;
        }
    }

    [ScriptHidden]
    public ReturnType? Call1<ReturnType, T>(string method, T[] args)
    {
        try
        {
            return Imp.Call<ReturnType, T>(method, args);
        }
        catch (Exception e)
        {
            EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture, CallFailed, method, ArgumentName, e));
            return default;
        }
    }

    protected override void Awake()
    {
        Volatile.Write(ref instance, this);
        mImp = new SDKImplement();
    }

    internal static void Reset() => Volatile.Write(ref instance, null);
}
