/*
 * Checks the grid search: links between cells, full and reduced paths, occupants that block cells,
 * cost-limited ranges and the three heuristics. Grids mostly come from GridMap.Build, where '#'
 * puts a blocking unit in a cell, and the Links and Cells helpers turn results into text, so many
 * assertions fix the order as well as the content. A straight step costs 1000 and a diagonal one
 * 1414. Searches on one grid share its check numbers, so several tests set those by hand to reach
 * their upper limit.
 */
namespace Zelvo.Game.Tests.pathfinding;

public class AStarUtilsTests
{
    private static readonly string[] BlockedCentre = ["...", ".#.", "..."];

    [Fact]
    public void EmptyGridCentreLinksToAllEightNeighbours()
    {
        // Links are listed by x and then by y, and the expected strings in the other link tests
        // rely on that order.
        AStarUtils grid = GridMap.Build(["...", "...", "..."]);

        Assert.Equal(
            "(0,0):1414 (0,1):1000 (0,2):1414 (1,0):1000 (1,2):1000 (2,0):1414 (2,1):1000 (2,2):1414",
            grid.Cell(1, 1).Links());
    }

    /// <summary>
    /// Each outer cell keeps just two straight links. The diagonal from (0,1) to (1,0), for
    /// example, would cut the corner of the blocked centre, so it goes too. Blocking removes links
    /// into the centre but not its own outgoing ones, hence the full list of eight in the last row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "(0,1):1000 (1,0):1000")]
    [InlineData(0, 1, "(0,0):1000 (0,2):1000")]
    [InlineData(0, 2, "(0,1):1000 (1,2):1000")]
    [InlineData(1, 0, "(0,0):1000 (2,0):1000")]
    [InlineData(1, 2, "(0,2):1000 (2,2):1000")]
    [InlineData(2, 0, "(1,0):1000 (2,1):1000")]
    [InlineData(2, 1, "(2,0):1000 (2,2):1000")]
    [InlineData(2, 2, "(1,2):1000 (2,1):1000")]
    [InlineData(1, 1, "(0,0):1414 (0,1):1000 (0,2):1414 (1,0):1000 (1,2):1000 (2,0):1414 (2,1):1000 (2,2):1414")]
    public void BlockedCentreDropsLinksIntoItAndAcrossItsCorners(int x, int y, string links)
    {
        AStarUtils grid = GridMap.Build(BlockedCentre);

        Assert.False(grid.Cell(1, 1).walkable);
        Assert.Equal(links, grid.Cell(x, y).Links());
    }

    [Fact]
    public void FindsTheRawAndCornerReducedPathAroundABlockedCentre()
    {
        AStarUtils grid = GridMap.Build(BlockedCentre);

        PathWrap path = grid.FindPath(grid.Cell(0, 0), grid.Cell(2, 2))!;

        // Paths run from the end back to the start. The reduced path drops (1,2) and (0,2) because
        // (2,2) reaches (0,1) directly, but it keeps (0,1) because the line from (2,2) to (0,0)
        // crosses the blocked centre.
        Assert.Equal("(2,2) (1,2) (0,2) (0,1) (0,0)", path.RawPath.Cells());
        Assert.Equal("(2,2) (0,1) (0,0)", path.WrapedPath.Cells());
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(2, 2, true)]
    public void StraightLineTestStopsAtTheFirstBlockedCellBeforeTheDestination(int x, int y, bool direct)
    {
        AStarUtils grid = GridMap.Build(BlockedCentre);

        // The line always starts at (2,2). The true result for (0,1) and the false one for (0,0)
        // are what shape the reduced path in the test above.
        Assert.Equal(direct, grid.is_arrive_direct(grid.Cell(2, 2), grid.Cell(x, y)));
    }

    [Fact]
    public void PathToItselfIsOneCellRawAndTwiceReduced()
    {
        AStarUtils grid = GridMap.Build(["..", ".."]);
        AStarNode cell = grid.Cell(1, 0);

        PathWrap path = grid.FindPath(cell, cell)!;

        // The reduced path holds both end points even when they are the same cell, so callers
        // cannot take two entries to mean two different cells.
        Assert.Equal([cell], path.RawPath);
        Assert.Equal([cell, cell], path.WrapedPath);
    }

    [Fact]
    public void EachSearchRaisesTheCheckNumberByTwo()
    {
        AStarUtils grid = GridMap.Build(["...", "..."]);
        int before = grid.searchPathCheckNum;

        grid.FindPath(grid.Cell(0, 0), grid.Cell(2, 1));
        grid.FindPath(grid.Cell(2, 1), grid.Cell(0, 0));

        // Two searches at two apiece give 4. The restart tests below use this step to work out how
        // many searches fit before the limit.
        Assert.Equal(before + 4, grid.searchPathCheckNum);
    }

    [Fact]
    public void UnreachableEndGivesNoPath()
    {
        // Cell (0,0) is shut in: both straight neighbours and the diagonal one are blocked. The
        // second search, on the same grid, shows that a failed search leaves it usable.
        AStarUtils grid = GridMap.Build([".#.", "##.", "..."]);

        Assert.Null(grid.FindPath(grid.Cell(0, 0), grid.Cell(2, 2)));
        Assert.NotNull(grid.FindPath(grid.Cell(2, 0), grid.Cell(0, 2)));
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 2, false)]
    [InlineData(2, 7, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 4, false)]
    [InlineData(7, 2, true)]
    [InlineData(20, 20, false)]
    public void EmptySmallAndNarrowGridsFindCornerToCornerPaths(int cols, int rows, bool isFourWay)
    {
        var grid = new AStarUtils(cols, rows, isFourWay, new AStarDiagonalHeuristic());

        PathWrap? path = grid.FindPath(grid.Cell(0, 0), grid.Cell(cols - 1, rows - 1));

        // Counts include the start cell. A four-way 2 by 7 grid needs 2 + 7 - 1 = 8 cells, while
        // an eight-way 20 by 20 grid goes straight down the diagonal in 20. The heap must have
        // room for one entry per grid cell.
        int steps = isFourWay ? cols + rows - 1 : Math.Max(cols, rows);
        Assert.Equal(steps, path!.RawPath.Count);
        Assert.Equal(cols * rows, grid.binaryHeapUtils.Capacity);
    }

    [Fact]
    public void ChangingPassabilityRelinksAroundEveryCellHoldingTheUnit()
    {
        AStarUtils grid = GridMap.Build(["....", "....", "...."]);
        // One unit stands in two cells, so a single change of its passability has to block both
        // and relink the neighbours of each.
        var unit = new AStarUnit { isPassable = true };
        Assert.True(grid.Cell(1, 1).AddUnit(unit));
        Assert.True(grid.Cell(3, 2).AddUnit(unit));
        Assert.Contains("(1,1)", grid.Cell(0, 1).Links());

        unit.isPassable = false;

        Assert.False(grid.Cell(1, 1).walkable);
        Assert.False(grid.Cell(3, 2).walkable);
        Assert.DoesNotContain("(1,1)", grid.Cell(0, 1).Links());
        Assert.DoesNotContain("(3,2)", grid.Cell(2, 2).Links());
        Assert.DoesNotContain("(3,2)", grid.Cell(3, 1).Links());
    }

    [Fact]
    public void SettingTheSamePassabilityFiresNothing()
    {
        AStarUtils grid = GridMap.Build(["...", "..."]);
        var unit = new AStarUnit { isPassable = true };
        AStarNode cell = grid.Cell(1, 0);
        cell.AddUnit(unit);
        int refreshes = 0;
        // Attached after AddUnit, so the count covers only the assignments that follow.
        cell.AddHeuristic(_ => refreshes++, cell);

        unit.isPassable = true;
        Assert.Equal(0, refreshes);

        unit.isPassable = false;
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void OccupantsAreRefusedByABlockedCellAndWhenAlreadyPresent()
    {
        AStarUtils grid = GridMap.Build(["...", "..."]);
        AStarNode cell = grid.Cell(0, 0);
        var passable = new AStarUnit { isPassable = true };

        // A blocking unit is accepted while the cell is still walkable and then closes it, after
        // which even a passable unit is refused. Reading just past the last occupant gives null,
        // but a negative index throws.
        Assert.True(cell.AddUnit(passable));
        Assert.False(cell.AddUnit(passable));
        Assert.True(cell.AddUnit(new AStarUnit()));
        Assert.False(cell.walkable);
        Assert.False(cell.AddUnit(new AStarUnit { isPassable = true }));
        Assert.Equal(2, cell.unitCount);
        Assert.Same(passable, cell.GetUnit(0));
        Assert.Null(cell.GetUnit(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => cell.GetUnit(-1));
    }

    [Fact]
    public void RemovingTheBlockerFreesTheCellAndRelinksIt()
    {
        AStarUtils grid = GridMap.Build(BlockedCentre);
        AStarNode centre = grid.Cell(1, 1);
        IAStarUnit blocker = centre.GetUnit(0)!;

        Assert.True(centre.RemoveUnit(blocker));
        Assert.False(centre.RemoveUnit(blocker));

        Assert.True(centre.walkable);
        Assert.Equal("(0,1):1000 (1,0):1000 (1,1):1414", grid.Cell(0, 0).Links());
        // The unit is no longer in the cell, so changing it now must not bring it back or disturb
        // the count.
        blocker.isPassable = true;
        Assert.Equal(0, centre.unitCount);
    }

    /// <summary>
    /// The limit is inclusive: 1000 reaches the straight neighbours but not the diagonals at 1414.
    /// Below that only the start, at cost 0, fits, and a negative limit excludes even the start.
    /// The start is listed second in the last row, so callers cannot expect it at index 0.
    /// </summary>
    [Theory]
    [InlineData(0, "(1,1)")]
    [InlineData(999, "(1,1)")]
    [InlineData(-999, "")]
    [InlineData(-1000, "")]
    [InlineData(1000, "(0,1) (1,1) (1,0) (1,2) (2,1)")]
    public void WalkableRangeWindowFollowsTheLimit(int costLimit, string cells)
    {
        AStarUtils grid = GridMap.Build(["...", "...", "..."]);

        Assert.Equal(cells, grid.WalkableRange(grid.Cell(1, 1), costLimit).Cells());
    }

    [Fact]
    public void WalkableRangeCountsCellsBehindAWallByTheirPathCost()
    {
        // From (0,1) the cell (2,1) is two cells away as the crow flies but four steps around the wall.
        AStarUtils grid = GridMap.Build([
            "....",
            ".#..",
            ".#..",
            "....",
        ]);
        AStarNode start = grid.Cell(0, 1);

        List<AStarNode> near = grid.WalkableRange(start, 2000);
        List<AStarNode> around = grid.WalkableRange(start, 4000);

        // The result is sorted first because the range's own order is not by position. Cell (1,0)
        // costs 2000, by way of (0,0), since the diagonal would cut the wall's corner.
        Assert.Equal("(0,0) (0,1) (0,2) (0,3) (1,0)", near.Order(ByPosition).Cells());
        Assert.Contains(grid.Cell(2, 1), around);
        Assert.DoesNotContain(grid.Cell(3, 3), around);
        // Routes to different cells overlap, yet each cell may appear only once.
        Assert.Equal(around.Count, around.Distinct().Count());
    }

    private static readonly Comparer<AStarNode> ByPosition =
        Comparer<AStarNode>.Create((a, b) => a.nodeX != b.nodeX ? a.nodeX.CompareTo(b.nodeX) : a.nodeY.CompareTo(b.nodeY));

    /// <summary>
    /// Of the 30 cells 10 are walls and 2, (2,2) and (3,2), are open but sealed in, which leaves 18
    /// reachable from the outer ring.
    /// </summary>
    private static readonly string[] Pocket =
    [
        "......",
        ".####.",
        ".#..#.",
        ".####.",
        "......",
    ];

    /// <summary>
    /// Notes the target of each estimate and returns the diagonal heuristic's value, so searches
    /// run as they do with GridMap's default. Targets is a set: it shows which cells were searched
    /// for, not how often.
    /// </summary>
    private sealed class RecordingHeuristic : IAStarHeuristic
    {
        public HashSet<(int X, int Y)> Targets { get; } = [];

        public int Heuristic(int x1, int y1, int x2, int y2)
        {
            Targets.Add((x2, y2));
            return new AStarDiagonalHeuristic().Heuristic(x1, y1, x2, y2);
        }
    }

    [Fact]
    public void WalkableRangeSearchesAWalledInPocketOnlyOnce()
    {
        var heuristic = new RecordingHeuristic();
        AStarUtils grid = GridMap.Build(Pocket, heuristic: heuristic);

        List<AStarNode> range = grid.WalkableRange(grid.Cell(0, 0), 20000);

        Assert.Equal(18, range.Count);
        Assert.DoesNotContain(grid.Cell(2, 2), range);
        Assert.DoesNotContain(grid.Cell(3, 2), range);
        // Once the search for (2,2) has failed, (3,2) in the same pocket must be ruled out without
        // a search of its own, so it never appears as a target.
        Assert.Contains((2, 2), heuristic.Targets);
        Assert.DoesNotContain((3, 2), heuristic.Targets);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(12)]
    public void WalkableRangeIsUnchangedWhenCheckNumbersRestartDuringTheCall(int searchesBeforeRestart)
    {
        AStarUtils reference = GridMap.Build(Pocket);
        AStarUtils grid = GridMap.Build(Pocket);
        // At two per search, the given number of searches brings the counter to int.MaxValue - 2;
        // with 4 it starts at int.MaxValue - 10. The restart therefore falls at different points
        // of the range call, and the result must match the reference grid in order too.
        grid.searchPathCheckNum = int.MaxValue - 2 - 2 * searchesBeforeRestart;

        Assert.Equal(
            reference.WalkableRange(reference.Cell(0, 0), 20000).Cells(),
            grid.WalkableRange(grid.Cell(0, 0), 20000).Cells());
    }

    [Fact]
    public void SearchesStayCorrectAcrossTheCheckNumberLimit()
    {
        AStarUtils grid = GridMap.Build(["...", ".#.", "..."]);
        // This search leaves marks from low check numbers on the cells. When the numbers start
        // again, those old marks must not pass for current ones. The loop repeats both calls to
        // carry each counter past its limit.
        grid.FindPath(grid.Cell(0, 0), grid.Cell(2, 2));
        grid.searchPathCheckNum = int.MaxValue - 3;
        grid.walkableRangeCheckNum = int.MaxValue - 2;

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(5, grid.FindPath(grid.Cell(0, 0), grid.Cell(2, 2))!.RawPath.Count);
            Assert.Equal(8, grid.WalkableRange(grid.Cell(0, 0), 5000).Count);
        }
    }

    [Theory]
    [InlineData(0, 32768)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(2, 0)]
    [InlineData(0, 3)]
    public void CellsOutsideTheGridAreNotFound(int x, int y)
    {
        // Valid x is 0 to 1 and valid y is 0 to 2, so (2,0) and (0,3) are the first cells outside.
        // The very large y must not land on some other cell.
        var grid = new AStarUtils(2, 3, false, new AStarManhattanHeuristic());

        Assert.Null(grid.GetNode(x, y));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-2, 3)]
    public void GridSizeMustBePositive(int cols, int rows) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AStarUtils(cols, rows, false, new AStarDiagonalHeuristic()));

    /// <summary>
    /// For 3 columns and 1 row, Manhattan gives 4 * 1000, diagonal gives 1414 + 2 * 1000 = 3414,
    /// and triangle gives 1000 times the square root of 10, cut to 3162. The second row has its end
    /// before its start, so the differences must be taken as absolute.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 1, 4000, 3414, 3162)]
    [InlineData(5, 5, 2, 1, 7000, 5242, 5000)]
    [InlineData(4, 4, 4, 4, 0, 0, 0)]
    public void HeuristicsEstimateInThousandths(int x1, int y1, int x2, int y2, int manhattan, int diagonal, int triangle)
    {
        Assert.Equal(manhattan, new AStarManhattanHeuristic().Heuristic(x1, y1, x2, y2));
        Assert.Equal(diagonal, new AStarDiagonalHeuristic().Heuristic(x1, y1, x2, y2));
        Assert.Equal(triangle, new AStarTriangleHeuristic().Heuristic(x1, y1, x2, y2));
    }
}
