using Engine.Scripting;

namespace Zelvo;

/// <summary>How a loader runs: inside <c>Start</c>, or one step per frame on the routine runner.</summary>
[ScriptFacing]
public enum LoadMode
{
    Sync = 0,
    Async = 1,
}
