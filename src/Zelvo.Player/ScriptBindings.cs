using Engine.Scripting;

namespace Zelvo.Player;

/// <summary>Publishes the game components marked script-facing; the engine and the framework publish their own.</summary>
internal static class ScriptBindings
{
    public static void Register() => ScriptTypes.Register(typeof(AStarUtils).Assembly);
}
