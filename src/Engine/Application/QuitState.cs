namespace Engine;

/// <summary>Whether the running world was asked to quit and has told the quitting handlers; a new world starts with neither.</summary>
[WorldState]
internal static class QuitState
{
    public static bool Requested { get; set; }

    public static bool Notified { get; set; }

    internal static void Reset()
    {
        Requested = false;
        Notified = false;
    }
}
