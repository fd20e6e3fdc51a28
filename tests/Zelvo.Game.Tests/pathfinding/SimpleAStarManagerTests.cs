/*
 * Tests the simpler grid search, whose cells are looked up by text keys and whose steps cost 100
 * straight and 140 diagonally. A new occupant is passable here, so tests that need a wall add a
 * unit to a cell and then switch its passability off. The cell follows its occupants' changes and
 * the links around it are rebuilt, which the path, link and range checks rely on. Cells and links
 * are compared as text, so their order counts.
 */
using SimpleAStarPathFind;

namespace Zelvo.Game.Tests.pathfinding;

public class SimpleAStarManagerTests
{
    /// <summary>
    /// Only for coordinates inside the grid: GetNode returns null elsewhere and the null is not
    /// checked here.
    /// </summary>
    private static SimpleAStarNode Cell(SimpleAStarManager grid, int x, int y) => grid.GetNode(x, y)!;

    private static string Links(SimpleAStarNode node) =>
        string.Join(" ", node.mLinks.Select(link => $"{link.mNode}:{link.mCost}"));

    private static string Cells(IEnumerable<SimpleAStarNode> cells) => string.Join(" ", cells.Select(cell => cell.ToString()));

    [Fact]
    public void CellsAreKeyedByTheirCoordinatesAsText()
    {
        // Thirteen rows give a two-digit y, so the key test covers more than single digits. Cell
        // (4,0) is the first past the last column and must give null, not a lookup error.
        var grid = new SimpleAStarManager(4, 13, false);

        Assert.Equal("3:12", SimpleAStarManager.GetNodeKey(3, 12));
        Assert.Same(grid.mNodes["3:12"], grid.GetNode(3, 12));
        Assert.Null(grid.GetNode(4, 0));
        Assert.Null(grid.GetNode(0, -1));
    }

    [Fact]
    public void FindsTheRawPathAroundABlockedCentre()
    {
        var grid = new SimpleAStarManager(3, 3, false);
        var blocker = new SimpleAStarUint();
        Cell(grid, 1, 1).AddUnit(blocker);
        blocker.SetIsPassable(false);

        // The path runs from the end back to the start. No diagonal fits, since each one would
        // enter the blocked centre or cut its corner; (2,0) keeps only its straight links for the
        // same reason.
        Assert.Equal("(2,2) (1,2) (0,2) (0,1) (0,0)", Cells(grid.FindPath(Cell(grid, 0, 0), Cell(grid, 2, 2))!));
        Assert.Equal("(1,0):100 (2,1):100", Links(Cell(grid, 2, 0)));
        Assert.Equal([Cell(grid, 1, 0)], grid.FindPath(Cell(grid, 1, 0), Cell(grid, 1, 0)));
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, false)]
    [InlineData(2, 5, true)]
    [InlineData(3, 3, false)]
    public void EmptySmallAndNarrowGridsFindCornerToCornerPaths(int cols, int rows, bool isFourWay)
    {
        var grid = new SimpleAStarManager(cols, rows, isFourWay);

        List<SimpleAStarNode>? path = grid.FindPath(Cell(grid, 0, 0), Cell(grid, cols - 1, rows - 1));

        // The count includes the start: 2 + 5 - 1 = 6 cells for the four-way grid, and 3 for the 3
        // by 3 grid, crossed on the diagonal.
        Assert.Equal(isFourWay ? cols + rows - 1 : Math.Max(cols, rows), path!.Count);
    }

    [Fact]
    public void AFreshOccupantIsPassableUntilItsPassabilityIsSwitchedOff()
    {
        var grid = new SimpleAStarManager(3, 3, false);
        SimpleAStarNode centre = Cell(grid, 1, 1);
        var unit = new SimpleAStarUint();

        Assert.True(centre.AddUnit(unit));
        Assert.True(centre.mWalkable);
        Assert.Equal(0, centre.mCostMultiplier);
        Assert.Contains("(1,1)", Links(Cell(grid, 0, 0)));

        unit.SetIsPassable(false);

        Assert.False(centre.mWalkable);
        Assert.Equal("(0,1):100 (1,0):100", Links(Cell(grid, 0, 0)));
        // A blocked cell refuses any newcomer, even this one, which is passable.
        Assert.False(centre.AddUnit(new SimpleAStarUint()));
    }

    [Fact]
    public void ABlockedCellBecomesWalkableAgainWhenItsOccupantsAllowIt()
    {
        var grid = new SimpleAStarManager(3, 3, false);
        SimpleAStarNode centre = Cell(grid, 1, 1);
        var blocker = new SimpleAStarUint();
        centre.AddUnit(blocker);
        blocker.SetIsPassable(false);

        // There are two ways to reopen the cell: the occupant becomes passable, or it leaves while
        // still impassable. Both must also restore the diagonal link from (0,0).
        blocker.SetIsPassable(true);
        Assert.True(centre.mWalkable);
        Assert.Contains("(1,1):140", Links(Cell(grid, 0, 0)));

        blocker.SetIsPassable(false);
        Assert.True(centre.RemoveUnit(blocker));
        Assert.True(centre.mWalkable);
        Assert.Contains("(1,1):140", Links(Cell(grid, 0, 0)));
        Assert.True(centre.AddUnit(new SimpleAStarUint()));

        // The removed unit no longer belongs to the cell, so its change must leave the one new
        // occupant as the only one counted.
        blocker.SetIsPassable(true);
        Assert.Equal(1, centre.GetUnitNum());
    }

    [Fact]
    public void PassCostChangesRaiseTheMultiplierAndFireOnlyOnAChange()
    {
        var grid = new SimpleAStarManager(2, 2, false);
        SimpleAStarNode cell = Cell(grid, 0, 0);
        var unit = new SimpleAStarUint();
        cell.AddUnit(unit);
        var changed = new List<SimpleAStarNode>();
        // Attached after AddUnit, so the list starts with the cost changes. Setting 5 twice is
        // reported once, and removing the unit brings the multiplier back to 0 and adds the second
        // report.
        cell.AddCostMultiplierCallback(changed.Add);

        unit.SetPassCost(5);
        unit.SetPassCost(5);

        Assert.Equal(5, cell.mCostMultiplier);
        Assert.Equal([cell], changed);

        cell.RemoveUnit(unit);
        Assert.Equal(0, cell.mCostMultiplier);
        Assert.Equal(2, changed.Count);
    }

    [Fact]
    public void OccupantsAreListedInTheOrderAdded()
    {
        var grid = new SimpleAStarManager(2, 2, false);
        SimpleAStarNode cell = Cell(grid, 1, 1);
        var first = new SimpleAStarUint();
        var second = new SimpleAStarUint();

        Assert.True(cell.AddUnit(first));
        Assert.True(cell.AddUnit(second));
        // A unit already present is refused, so indexes stay 0 and 1. An unknown unit gives -1, an
        // index past the end gives null, and removing a stranger returns false.
        Assert.False(cell.AddUnit(first));

        Assert.Equal(1, cell.GetUnitIndex(second));
        Assert.Equal(-1, cell.GetUnitIndex(new SimpleAStarUint()));
        Assert.Same(first, cell.GetUnit(0));
        Assert.Null(cell.GetUnit(2));
        Assert.False(cell.RemoveUnit(new SimpleAStarUint()));
    }

    [Fact]
    public void OccupantSettersFireTheirEventOnlyOnAChange()
    {
        var unit = new SimpleAStarUint();
        int moves = 0, passes = 0, costs = 0;
        unit.AddWorldPosChangedEvent(() => moves++);
        unit.AddIsPassableChangedEvent(() => passes++);
        unit.AddPassCostChangedEvent(() => costs++);

        Assert.Equal((-1, -1, true, 0), (unit.GetWorldPosX(), unit.GetWorldPosY(), unit.GetIsPassable(), unit.GetPassCost()));
        // These three calls repeat the default values and must raise nothing. The move to (-1, 4)
        // changes only y but still counts as one move, and its repeat adds none.
        unit.SetWorldPos(-1, -1);
        unit.SetIsPassable(true);
        unit.SetPassCost(0);
        unit.SetWorldPos(-1, 4);
        unit.SetWorldPos(-1, 4);
        unit.SetIsPassable(false);
        unit.SetPassCost(3);

        Assert.Equal((1, 1, 1), (moves, passes, costs));
        Assert.Equal((-1, 4), (unit.GetWorldPosX(), unit.GetWorldPosY()));
    }

    [Fact]
    public void SwitchingToFourWayRemovesEveryDiagonalLink()
    {
        var grid = new SimpleAStarManager(3, 3, false);
        List<SimpleAStarLinkNode> linksBefore = Cell(grid, 1, 1).mLinks;

        // Setting the mode it already has must not rebuild the links, so the centre still holds
        // the very same list object.
        grid.SetIsFourWay(false);
        Assert.Same(linksBefore, Cell(grid, 1, 1).mLinks);

        grid.SetIsFourWay(true);
        Assert.All(grid.mNodes.Values, node => Assert.All(node.mLinks, link => Assert.Equal(SimpleAStarManager.STRAIGHT_COST, link.mCost)));
        Assert.Equal("(0,1):100 (1,0):100 (1,2):100 (2,1):100", Links(Cell(grid, 1, 1)));
    }

    /// <summary>
    /// For 3 columns and 1 row, Manhattan gives 4 * 100 and diagonal gives 140 + 2 * 100 = 340.
    /// Four columns and four rows are all diagonal: 4 * 140 = 560.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 1, 400, 340)]
    [InlineData(2, 7, 2, 7, 0, 0)]
    [InlineData(4, 0, 0, 4, 800, 560)]
    public void HeuristicsEstimateInHundredths(int x1, int y1, int x2, int y2, int manhattan, int diagonal)
    {
        Assert.Equal(manhattan, new SimpleAStarManhattanHeuristic().Heuristic(x1, y1, x2, y2));
        Assert.Equal(diagonal, new SimpleAStarDiagonalHeuristic().Heuristic(x1, y1, x2, y2));
    }

    /// <summary>
    /// The start costs 0, so a limit of 99 keeps it alone and a negative limit drops it as well. At
    /// 100 the straight neighbours join, while the diagonals at 140 stay out.
    /// </summary>
    [Theory]
    [InlineData(99, "(1,1)")]
    [InlineData(-100, "")]
    [InlineData(100, "(0,1) (1,1) (1,0) (1,2) (2,1)")]
    public void WalkableRangeFollowsTheLimit(int costLimit, string cells)
    {
        var grid = new SimpleAStarManager(3, 3, false);

        Assert.Equal(cells, Cells(grid.WalkableRange(Cell(grid, 1, 1), costLimit)));
    }

    [Fact]
    public void WalkableRangeCountsCellsBehindAWallByTheirPathCost()
    {
        var grid = new SimpleAStarManager(3, 3, true);
        foreach ((int x, int y) in new[] { (1, 0), (1, 1) })
        {
            var wall = new SimpleAStarUint();
            Cell(grid, x, y).AddUnit(wall);
            wall.SetIsPassable(false);
        }

        List<SimpleAStarNode> range = grid.WalkableRange(Cell(grid, 0, 0), 200);

        // Cell (2,0) is two columns away, but the wall forces a route down and round through row 2
        // that takes 6 steps and costs 600. Cell (0,2) costs exactly 200 and is kept, so the limit
        // is inclusive.
        Assert.DoesNotContain(Cell(grid, 2, 0), range);
        Assert.Equal("(0,0) (0,1) (0,2)", Cells(range));
    }

    [Fact]
    public void WalkableRangeLeavesOutAWalledInCellAndKeepsTheCellsSearchedAfterIt()
    {
        var grid = new SimpleAStarManager(3, 3, true);
        // These walls seal off (0,2), whose only straight neighbours they fill. Two walls and that
        // cell leave 6 of the 9 cells.
        foreach ((int x, int y) in new[] { (0, 1), (1, 2) })
        {
            var wall = new SimpleAStarUint();
            Cell(grid, x, y).AddUnit(wall);
            wall.SetIsPassable(false);
        }

        List<SimpleAStarNode> range = grid.WalkableRange(Cell(grid, 2, 0), 1000);

        // Failing to reach (0,2) must skip that cell alone; ending the whole range there would
        // lose cells in the columns after it.
        Assert.Equal("(0,0) (1,0) (2,0) (1,1) (2,1) (2,2)", Cells(range));
    }
}
