namespace Zelvo.Bench.pathfinding;

/// <summary>
/// A textbook A* over the grid's own cells and links: .NET's priority queue (stale entries skipped on pop) and
/// per-search maps for costs, parents and the closed set.
/// </summary>
internal sealed class GraphPriorityQueueAStar(IAStarHeuristic heuristic)
{
    /// <summary>The path from end back to start, or null when the end cannot be reached.</summary>
    public List<AStarNode>? FindPath(AStarNode start, AStarNode end)
    {
        var costs = new Dictionary<AStarNode, int> { [start] = 0 };
        var parents = new Dictionary<AStarNode, AStarNode>();
        var closed = new HashSet<AStarNode>();
        var open = new PriorityQueue<AStarNode, int>();
        open.Enqueue(start, heuristic.Heuristic(start.nodeX, start.nodeY, end.nodeX, end.nodeY));
        while (open.TryDequeue(out AStarNode? current, out _))
        {
            if (!closed.Add(current))
            {
                continue;
            }
            if (current == end)
            {
                return Path(parents, start, end);
            }
            int currentCost = costs[current];
            foreach (AStarLinkNode link in current.links!)
            {
                AStarNode next = link.node;
                int cost = currentCost + link.cost;
                if (closed.Contains(next) || (costs.TryGetValue(next, out int known) && known <= cost))
                {
                    continue;
                }
                costs[next] = cost;
                parents[next] = current;
                open.Enqueue(next, cost + heuristic.Heuristic(next.nodeX, next.nodeY, end.nodeX, end.nodeY));
            }
        }
        return null;
    }

    /// <summary>The cells within <paramref name="costLimit"/> of the start: a flood bounded by the limit.</summary>
    public List<AStarNode> WalkableRange(AStarNode start, int costLimit)
    {
        var costs = new Dictionary<AStarNode, int> { [start] = 0 };
        var closed = new List<AStarNode>();
        var open = new PriorityQueue<AStarNode, int>();
        open.Enqueue(start, 0);
        while (open.TryDequeue(out AStarNode? current, out int currentCost))
        {
            if (currentCost > costs[current])
            {
                continue;
            }
            closed.Add(current);
            foreach (AStarLinkNode link in current.links!)
            {
                int cost = currentCost + link.cost;
                if (cost <= costLimit && (!costs.TryGetValue(link.node, out int known) || cost < known))
                {
                    costs[link.node] = cost;
                    open.Enqueue(link.node, cost);
                }
            }
        }
        return closed;
    }

    private static List<AStarNode> Path(Dictionary<AStarNode, AStarNode> parents, AStarNode start, AStarNode end)
    {
        List<AStarNode> path = [end];
        for (AStarNode cell = end; cell != start; cell = parents[cell])
        {
            path.Add(parents[cell]);
        }
        return path;
    }
}
