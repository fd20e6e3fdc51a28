namespace SimpleAStarPathFind;

/// <summary>An estimate, in hundredths of a cell, of the cost from (x1, y1) to (x2, y2).</summary>
public interface ISimpleAStarHeuristic
{
    int Heuristic(int x1, int y1, int x2, int y2);
}
