using Engine.Scripting;

/// <summary>Diagonal steps while both axes differ, straight steps for the rest.</summary>
[ScriptFacing]
public sealed class AStarDiagonalHeuristic : IAStarHeuristic
{
    public int Heuristic(int x1, int y1, int x2, int y2)
    {
        int dx = Math.Abs(x1 - x2);
        int dy = Math.Abs(y1 - y2);
        int diagonal = Math.Min(dx, dy);
        return diagonal * AStarUtils.DIAG_COST + (Math.Max(dx, dy) - diagonal) * AStarUtils.STRAIGHT_COST;
    }
}
