/*
 * Runs Lua snippets against the pathfinding classes to check that scripts can construct grids,
 * read fields, call methods and subscribe to callbacks. The constructor registers the assembly's
 * types before it creates the environment the scripts run in. Each script returns several values,
 * compared as one array in which Lua integers arrive as long.
 */
using Engine.Scripting;

namespace Zelvo.Game.Tests.pathfinding;

public sealed class AStarScriptTests : IDisposable
{
    private readonly LuaEnvironment env;

    public AStarScriptTests()
    {
        ScriptTypes.Register(typeof(AStarUtils).Assembly);
        env = new LuaEnvironment();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void ScriptsBuildAGridBlockCellsAndFindPaths()
    {
        // links[0] is the zero-based index of the .NET list, not Lua's one-based habit. A new unit
        // blocks, so the first route bends round (1,1) in 5 cells; making the unit passable opens
        // the 3-cell diagonal.
        object?[] results = env.DoString("""
            local grid = AStarUtils(3, 3, false, AStarDiagonalHeuristic())
            local unit = AStarUnit()
            grid:GetNode(1, 1):AddUnit(unit)
            local path = grid:FindPath(grid:GetNode(0, 0), grid:GetNode(2, 2))
            local corner = grid:GetNode(0, 0)
            local firstLink = corner.links[0]
            unit.isPassable = true
            local open = grid:FindPath(grid:GetNode(0, 0), grid:GetNode(2, 2))
            return path.RawPath.Count, path.WrapedPath.Count, firstLink.cost, firstLink.node.nodeY, open.RawPath.Count, AStarUtils.DIAG_COST
            """);

        Assert.Equal(new object?[] { 5L, 3L, 1000L, 1L, 3L, 1414L }, results);
    }

    [Fact]
    public void ScriptsReadTheGridsFields()
    {
        // The two direct searches account for 4 of the 12, two each; range calls have their own
        // counter. The Manhattan estimate is (2 + 1) * 1000 = 3000.
        object?[] results = env.DoString("""
            local heuristic = AStarManhattanHeuristic()
            local grid = AStarUtils(4, 3, true, heuristic)
            grid:FindPath(grid:GetNode(0, 0), grid:GetNode(3, 2))
            grid:FindPath(grid:GetNode(0, 0), grid:GetNode(1, 0))
            grid:WalkableRange(grid:GetNode(0, 0), 1000)
            return grid.numCols, grid.numRows, grid.isFourWay, grid.searchPathCheckNum, grid.walkableRangeCheckNum,
              grid.iAStarHeuristic == heuristic, grid.iAStarHeuristic:Heuristic(0, 0, 2, 1)
            """);

        Assert.Equal(new object?[] { 4L, 3L, true, 12L, 1L, true, 3000L }, results);
    }

    [Fact]
    public void ScriptCallbacksSubscribeAndUnsubscribe()
    {
        // The unit already blocks the cell when the callbacks are attached, so only the switch to
        // passable is heard. After both removals the last switch leaves the counts at 1 yet still
        // blocks the cell, which leaves (1,0) with its link to (1,1) alone.
        object?[] results = env.DoString("""
            local grid = AStarUtils(2, 2, true, AStarManhattanHeuristic())
            local cell = grid:GetNode(0, 0)
            local unit = AStarUnit()
            local heard, changes = 0, 0
            local function onHeuristic(node) heard = heard + 1 end
            local function onChange() changes = changes + 1 end
            cell:AddUnit(unit)
            cell:AddHeuristic(onHeuristic, cell)
            unit:AddIsPassableChange(onChange)
            unit.isPassable = true
            cell:RemoveHeuristic(onHeuristic)
            unit:RemoveIsPassableChange(onChange)
            unit.isPassable = false
            return heard, changes, cell.walkable, grid:GetNode(1, 0).links.Count
            """);

        Assert.Equal(new object?[] { 1L, 1L, false, 1L }, results);
        // Delegates made for the Lua functions may be held until they are collected, so finalizers
        // run before the check.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.True(env.AllDelegatesReleased);
    }
}
