/*
 * Finds a shortest eight-way path on a flat grid and returns its length in cells. FindPath resets
 * the shared arrays and queue, then expands cells in order of cost so far plus Heuristic, and
 * PathLength follows the parent links back from the end. Because searches share that state, one
 * instance can run one search at a time. Cells are indexed row by row as y * cols + x, so the
 * coordinates passed in must lie inside the grid.
 */
namespace Zelvo.Bench.pathfinding;

/// <summary>
/// A straightforward A* on a walkability array with .NET's priority queue (stale entries skipped on pop), the
/// same step rules (eight-way, no corner cutting, 1000 / 1414) and the diagonal heuristic.
/// </summary>
internal sealed class ArrayPriorityQueueAStar(bool[] walkable, int cols, int rows)
{
    private readonly int[] g = new int[cols * rows];
    private readonly int[] parent = new int[cols * rows];
    private readonly bool[] closed = new bool[cols * rows];
    private readonly PriorityQueue<int, int> open = new();

    /// <summary>The path length in cells, or 0 when the end cannot be reached.</summary>
    public int FindPath(int startX, int startY, int endX, int endY)
    {
        Array.Fill(g, int.MaxValue);
        // parent needs no clearing, since PathLength follows links written during the current
        // search.
        Array.Clear(closed);
        open.Clear();
        int start = startY * cols + startX;
        int end = endY * cols + endX;
        g[start] = 0;
        parent[start] = -1;
        open.Enqueue(start, Heuristic(startX, startY, endX, endY));
        while (open.TryDequeue(out int current, out _))
        {
            // A cell is queued again whenever its cost drops, so later, costlier entries for it
            // surface here after it is closed.
            if (closed[current])
            {
                continue;
            }
            closed[current] = true;
            if (current == end)
            {
                return PathLength(end);
            }
            int cx = current % cols;
            int cy = current / cols;
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    int nx = cx + dx;
                    int ny = cy + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= cols || ny >= rows || !walkable[ny * cols + nx])
                    {
                        continue;
                    }
                    bool diagonal = dx != 0 && dy != 0;
                    // A diagonal step needs both cells beside it open: from (1,1) to (2,2), both
                    // (2,1) and (1,2) must be walkable.
                    if (diagonal && (!walkable[cy * cols + nx] || !walkable[ny * cols + cx]))
                    {
                        continue;
                    }
                    int next = ny * cols + nx;
                    int cost = g[current] + (diagonal ? 1414 : 1000);
                    if (closed[next] || cost >= g[next])
                    {
                        continue;
                    }
                    g[next] = cost;
                    parent[next] = current;
                    open.Enqueue(next, cost + Heuristic(nx, ny, endX, endY));
                }
            }
        }
        return 0;
    }

    private int PathLength(int end)
    {
        // Counts both ends, so a path whose start is its end has length 1; the -1 parent of the
        // start stops the loop.
        int length = 0;
        for (int cell = end; cell != -1; cell = parent[cell])
        {
            length++;
        }
        return length;
    }

    private static int Heuristic(int x1, int y1, int x2, int y2)
    {
        // Takes as many diagonal steps as the shorter axis allows, then straight ones: for
        // distances 5 and 2 that is 2 * 1414 + 3 * 1000 = 5828.
        int dx = Math.Abs(x1 - x2);
        int dy = Math.Abs(y1 - y2);
        int diagonal = Math.Min(dx, dy);
        return diagonal * 1414 + (Math.Max(dx, dy) - diagonal) * 1000;
    }
}
