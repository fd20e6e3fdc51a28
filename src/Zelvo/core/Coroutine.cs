using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The routine runner: a boot module owning the surviving scene object "CoroutineRunner", on which framework
/// code and scripts start frame-stepped routines. Main thread only.
/// </summary>
[ScriptFacing]
[WorldState(StateLifetime.Generation)]
public sealed class Coroutine : IBootModule
{
    private const string RunnerObjectName = "CoroutineRunner";

    private static Coroutine? instance;

    private CoroutineRunner? runner;
    private bool booted;

    /// <summary>The booted module; null before <see cref="Boot"/> and after <see cref="UnLoad"/>.</summary>
    public static Coroutine? Instance => instance;

    public string Name => "Coroutine";

    /// <summary>
    /// Starts <paramref name="routine"/> on the runner; its steps up to the first wait run before this returns.
    /// <paramref name="onComplete"/> runs once after the routine's last step, never when the handle is stopped first.
    /// </summary>
    public static Routine StartNew(IEnumerator routine, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runner = LiveRunner();
        return runner.StartRoutine(runner.RunCoroutine(routine, onComplete));
    }

    /// <summary>Stops the routine and the routine it waits on; handles of another runner are left alone.</summary>
    public static void Stop(Routine? handle)
    {
        if (handle is null)
        {
            Log.Warning("attemp to Stop the 'coroutine' which is null!");
            return;
        }
        var runner = BootedInstance().runner;
        if (IsAlive(runner) && handle.IsHostedBy(runner)) runner.StopRoutine(handle);
    }

    public static void StopAll()
    {
        var runner = instance?.runner;
        if (!IsAlive(runner))
        {
            EngineConsole.LogError("Coroutine destroyed");
            return;
        }
        runner.StopAllRoutines();
    }

    public static Engine.WaitForEndOfFrame WaitForEndOfFrame() => YielderFactory.WaitForEndOfFrame();

    public static Engine.WaitForFixedUpdate WaitForFixedUpdate() => YielderFactory.WaitForFixedUpdate();

    public static Engine.WaitForSeconds WaitForSeconds(float seconds) => YielderFactory.WaitForSeconds(seconds);

    public static Engine.WaitForSecondsRealtime WaitForSecondsRealtime(float seconds) => YielderFactory.WaitForSecondsRealtime(seconds);

    public void Boot()
    {
        if (booted)
        {
            Log.Warning("Module 'Coroutine' has been Booted");
            return;
        }
        instance = this;
        var host = new GameObject(RunnerObjectName);
        runner = host.AddComponent<CoroutineRunner>();
        EngineObject.DontDestroyOnLoad(host);
        booted = true;
    }

    public void Reload()
    {
    }

    public void UnLoad()
    {
        StopAll();
        EngineObject.Destroy(runner);
        instance = null;
    }

    /// <summary>The object the runner lives on, for per-frame hooks that belong beside it.</summary>
    internal static GameObject RunnerObject() => LiveRunner().GameObject;

    /// <summary>Forgets the booted module without touching the scene.</summary>
    internal static void Reset() => instance = null;

    private static Coroutine BootedInstance() =>
        instance ?? throw new InvalidOperationException("Module 'Coroutine' is not booted.");

    private static CoroutineRunner LiveRunner()
    {
        var runner = BootedInstance().runner;
        return IsAlive(runner) ? runner : throw new InvalidOperationException("The routine runner has been destroyed.");
    }

    private static bool IsAlive([NotNullWhen(true)] CoroutineRunner? runner) => EngineObject.IsAlive(runner);

    /// <summary>The component that hosts the runner's routines.</summary>
    public sealed class CoroutineRunner : Behaviour
    {
        /// <summary>Runs <paramref name="routine"/> to its end as a nested routine, then calls <paramref name="onComplete"/>.</summary>
        public IEnumerator RunCoroutine(IEnumerator routine, Action? onComplete)
        {
            yield return routine;
            onComplete?.Invoke();
        }
    }
}
