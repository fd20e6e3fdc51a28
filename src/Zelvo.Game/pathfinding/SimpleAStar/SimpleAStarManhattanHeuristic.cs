namespace SimpleAStarPathFind;

/// <summary>Straight steps only: (dx + dy) straight costs.</summary>
public sealed class SimpleAStarManhattanHeuristic : ISimpleAStarHeuristic
{
    public int Heuristic(int x1, int y1, int x2, int y2) =>
        (Math.Abs(x1 - x2) + Math.Abs(y1 - y2)) * SimpleAStarManager.STRAIGHT_COST;
}
