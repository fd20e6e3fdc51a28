using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Zelvo.Bench.pathfinding;

/// <summary>
/// The grid finder on a 512 x 512 grid with a quarter of the cells blocked at random, eight-way: a corner-to-corner
/// path against a textbook priority-queue A* over the same cells (and, for reference, one over flat arrays), and a
/// walkable range against a bounded flood over the same cells.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class GridFinderBench
{
    private const int Size = 512;
    private const int RangeLimit = 10_000;

    private AStarUtils grid = null!;
    private GraphPriorityQueueAStar graphBaseline = null!;
    private ArrayPriorityQueueAStar arrayBaseline = null!;
    private AStarNode start = null!;
    private AStarNode end = null!;
    private AStarNode rangeStart = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20261226);
        var walkable = new bool[Size * Size];
        var heuristic = new AStarDiagonalHeuristic();
        grid = new AStarUtils(Size, Size, false, heuristic);
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                // The corners and the centre stay open so that the start and end cells are not walled in.
                bool kept = (x < 4 && y < 4) || (x >= Size - 4 && y >= Size - 4) || (Math.Abs(x - Size / 2) < 2 && Math.Abs(y - Size / 2) < 2);
                bool blocked = !kept && random.Next(4) == 0;
                walkable[y * Size + x] = !blocked;
                if (blocked)
                {
                    grid.GetNode(x, y)!.AddUnit(new AStarUnit());
                }
            }
        }
        graphBaseline = new GraphPriorityQueueAStar(heuristic);
        arrayBaseline = new ArrayPriorityQueueAStar(walkable, Size, Size);
        start = grid.GetNode(0, 0)!;
        end = grid.GetNode(Size - 1, Size - 1)!;
        rangeStart = grid.GetNode(Size / 2, Size / 2)!;
        int cells = FindPath();
        if (cells == 0 || cells != GraphFindPath() || cells != ArrayFindPath())
        {
            throw new InvalidOperationException("The finder and the baselines disagree on the corner-to-corner path.");
        }
        if (WalkableRange() != GraphFlood())
        {
            throw new InvalidOperationException("The finder and the baseline disagree on the walkable range.");
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("FindPath")]
    public int GraphFindPath() => graphBaseline.FindPath(start, end)!.Count;

    [Benchmark, BenchmarkCategory("FindPath")]
    public int ArrayFindPath() => arrayBaseline.FindPath(0, 0, Size - 1, Size - 1);

    [Benchmark, BenchmarkCategory("FindPath")]
    public int FindPath() => grid.FindPath(start, end)!.RawPath.Count;

    [Benchmark(Baseline = true), BenchmarkCategory("WalkableRange")]
    public int GraphFlood() => graphBaseline.WalkableRange(rangeStart, RangeLimit).Count;

    [Benchmark, BenchmarkCategory("WalkableRange")]
    public int WalkableRange() => grid.WalkableRange(rangeStart, RangeLimit).Count;
}
