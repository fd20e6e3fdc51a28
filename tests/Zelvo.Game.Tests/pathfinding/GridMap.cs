namespace Zelvo.Game.Tests.pathfinding;

/// <summary>Builds grids from ASCII maps: line i is row y = i, character j is column x = j, '#' is a blocker.</summary>
internal static class GridMap
{
    public static AStarUtils Build(string[] map, bool isFourWay = false, IAStarHeuristic? heuristic = null)
    {
        var grid = new AStarUtils(map[0].Length, map.Length, isFourWay, heuristic ?? new AStarDiagonalHeuristic());
        for (int y = 0; y < map.Length; y++)
        {
            for (int x = 0; x < map[y].Length; x++)
            {
                if (map[y][x] == '#')
                {
                    Assert.True(grid.GetNode(x, y)!.AddUnit(new AStarUnit()));
                }
            }
        }
        return grid;
    }

    public static AStarNode Cell(this AStarUtils grid, int x, int y) => grid.GetNode(x, y) ?? throw new ArgumentOutOfRangeException(nameof(x));

    /// <summary>A cell's links as "(x,y):cost" in link order.</summary>
    public static string Links(this AStarNode node) =>
        string.Join(" ", node.links!.Select(link => $"{link.node}:{link.cost}"));

    public static string Cells(this IEnumerable<AStarNode> cells) => string.Join(" ", cells.Select(cell => cell.ToString()));
}
