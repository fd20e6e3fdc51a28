using Engine;

namespace Zelvo;

/// <summary>
/// The start-up's failure, reported once: the cause is logged (message line, stack trace below it) and the error
/// screen replaces the start-up screens. Hosts read <see cref="Current"/> to end a run that cannot go on.
/// </summary>
[WorldState]
public static class StartupFailure
{
    private static StartupError? current;

    /// <summary>The failure of this start-up, or null while it goes on.</summary>
    public static StartupError? Current => current;

    /// <summary>
    /// Records the first failure; later ones are consequences and are left out. The cause's stack trace is logged
    /// unless <paramref name="causeLogged"/> says a line before has carried it.
    /// </summary>
    internal static void Report(StartupProblem problem, string file, Exception cause, bool causeLogged = false, string? reason = null)
    {
        if (current is not null)
            return;
        current = new StartupError(problem, file, reason ?? cause.Message);
        var trace = causeLogged ? null : cause.StackTrace;
        Log.Error("[Bootstrap]" + current + (trace is null ? "" : "\n" + trace));
        StartupErrorScreen.Show(current);
    }

    /// <summary>Reports a scene whose content cannot be read; a host hands it the engine's scene failures.</summary>
    public static void SceneFailed(SceneLoadException failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        Report(StartupProblem.Scene, $"the scene \"{failure.SceneName}\" in {failure.File}", failure, reason: failure.Reason);
    }

    internal static void Reset() => current = null;
}
