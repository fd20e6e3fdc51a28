/*
 * Scales the Euclidean distance between two cells by 1000, so a (1, 1) offset gives 1414, equal to
 * AStarUtils.DIAG_COST.
 */
using Engine.Scripting;

/// <summary>The straight-line distance, truncated to whole thousandths.</summary>
[ScriptFacing]
public sealed class AStarTriangleHeuristic : IAStarHeuristic
{
    public int Heuristic(int x1, int y1, int x2, int y2)
    {
        double dx = Math.Abs(x1 - x2);
        double dy = Math.Abs(y1 - y2);
        return (int)(Math.Sqrt(dx * dx + dy * dy) * 1000.0);
    }
}
