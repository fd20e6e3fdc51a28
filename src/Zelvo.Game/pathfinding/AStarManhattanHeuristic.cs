using Engine.Scripting;

/// <summary>Straight steps only: (dx + dy) straight costs.</summary>
[ScriptFacing]
public sealed class AStarManhattanHeuristic : IAStarHeuristic
{
    public int Heuristic(int x1, int y1, int x2, int y2) =>
        (Math.Abs(x1 - x2) + Math.Abs(y1 - y2)) * AStarUtils.STRAIGHT_COST;
}
