using Engine.Scripting;

/// <summary>An estimate, in thousandths of a cell, of the cost from (x1, y1) to (x2, y2).</summary>
[ScriptFacing]
public interface IAStarHeuristic
{
    int Heuristic(int x1, int y1, int x2, int y2);
}
