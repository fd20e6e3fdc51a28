using Engine.Scripting;

namespace Zelvo.Player;

/// <summary>Publishes the game components marked script-facing; the engine and the framework publish their own.</summary>
internal static class ScriptBindings
{
    /// <summary>
    /// Starts publishing on a worker thread while the player sets up. <see cref="Register"/> must still run before the
    /// scripts start: it returns once the types are published, by the worker or by itself.
    /// </summary>
    public static Task RegisterInBackground() => Task.Run(Register);

    public static void Register() => ScriptTypes.Register(typeof(AStarUtils).Assembly);
}
