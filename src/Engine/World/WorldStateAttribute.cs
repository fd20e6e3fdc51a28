namespace Engine;

/// <summary>
/// Marks a type whose static fields are process-wide state. The engine world finds it by this mark and calls its
/// static parameterless reset method (named <see cref="ResetMethod"/>) when its <see cref="Lifetime"/> ends.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class WorldStateAttribute(StateLifetime lifetime = StateLifetime.World) : Attribute
{
    public const string DefaultResetMethod = "Reset";

    public StateLifetime Lifetime { get; } = lifetime;

    /// <summary>The name of the static parameterless method that puts the state back to its start.</summary>
    public string ResetMethod { get; init; } = DefaultResetMethod;
}

/// <summary>When a piece of world state is put back to its start.</summary>
public enum StateLifetime
{
    /// <summary>Whenever a host starts a new world.</summary>
    World,

    /// <summary>Whenever a host starts a new world, and when the game restarts inside the running world.</summary>
    Generation,

    /// <summary>
    /// Set-up made before any world starts (paths, console sinks, content sources, configuration read ahead): new worlds
    /// keep it; only a reset of the whole process, as tests make between them, puts it back.
    /// </summary>
    Process,
}
