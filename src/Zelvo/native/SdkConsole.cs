using Engine;

namespace Zelvo;

/// <summary>
/// The "=SDK=" console lines. They name the operation and its argument, never the argument's value,
/// which can carry tokens and ids.
/// </summary>
internal static class SdkConsole
{
    public static void Operation(string operation, string argumentName) =>
        EngineConsole.Log("=SDK= " + operation + " " + argumentName);

    public static void Call(string method) => EngineConsole.Log("=SDK= Call " + method + "---args");
}
