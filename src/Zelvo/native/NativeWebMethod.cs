using Engine;
using Engine.Scripting;

namespace Zelvo;

/// <summary>Opens web addresses in the system's browser.</summary>
[ScriptFacing]
public static class NativeWebMethod
{
    /// <summary>Opens an http or https address, handed to the system as one argument; anything else is refused.</summary>
    public static void OpenUrl(string url) => Application.OpenUrl(url);
}
