/*
 * Names the stages of an updater; a run lacking no objects goes from Fetch straight to Check.
 */
using Engine.Scripting;

namespace Zelvo;

public sealed partial class Updater
{
    [ScriptFacing]
    public enum Statement
    {
        Idle = 0,
        Queued = 1,
        QueuedStop = 2,
        Fetch = 3,
        Pending = 4,
        Download = 5,
        Check = 6,
        Fail = 7,
        Success = 8,
    }
}
