/*
 * Runs a path search from Lua in a bare environment, with and without the script types published
 * beforehand on a pool thread, and expects the same answer.
 */
using Engine.Scripting;

namespace Zelvo.Player.Tests;

public class ScriptBindingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ScriptsReachTheGameComponentsWithoutRegisteringThem(bool publishedAhead)
    {
        if (publishedAhead)
            await Task.Run(ScriptTypes.PublishAll);
        using var env = new LuaEnvironment();

        object?[] results = env.DoString("""
            local grid = AStarUtils(3, 1, false, AStarManhattanHeuristic())
            return grid:FindPath(grid:GetNode(0, 0), grid:GetNode(2, 0)).RawPath.Count
            """);

        // Lua integers arrive as long, hence 3L: the path crosses nodes 0, 1 and 2 of the 3×1
        // grid.
        Assert.Equal([3L], results);
    }
}
