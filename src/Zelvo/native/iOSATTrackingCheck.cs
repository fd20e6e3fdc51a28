using Engine.Scripting;

namespace Zelvo;

/// <summary>The tracking-permission check of another platform's builds; nothing to ask for here.</summary>
[ScriptFacing]
public static class iOSATTrackingCheck
{
    public static void CheckATTrackingStatus()
    {
    }

    public static string GetIDFV() => "";
}
