/// <summary>
/// Min-heap on <see cref="BinaryHeapItem{TNode}.f"/> built from linked cells, with a 1-based index of positions
/// and a cache of spare cells so that searches allocate nothing once warmed up. Equal keys keep insertion order
/// on the way up; a child moves up only when strictly smaller.
/// </summary>
public sealed class BinaryHeapUtils<TNode> where TNode : BinaryHeapItem<TNode>
{
    internal readonly List<BinaryHeapNode<TNode>?> nodes;
    internal int nodeLength;
    internal readonly Stack<BinaryHeapNode<TNode>> cacheNodes;

    public BinaryHeapUtils(int cacheSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cacheSize);
        nodes = new List<BinaryHeapNode<TNode>?>(cacheSize);
        cacheNodes = new Stack<BinaryHeapNode<TNode>>(cacheSize);
        for (int i = 0; i < cacheSize; i++)
        {
            nodes.Add(null);
            cacheNodes.Push(new BinaryHeapNode<TNode>(null, null));
        }
    }

    /// <summary>The root cell; null when the heap is empty.</summary>
    public BinaryHeapNode<TNode>? headNode { get; private set; }

    /// <summary>The number of entries the heap can hold (position 0 is never used).</summary>
    public int Capacity => Math.Max(nodes.Count - 1, 0);

    /// <summary>Empties the heap, returning every cell in use to the cache.</summary>
    public void Reset()
    {
        for (int i = 1; i < nodeLength; i++)
        {
            CacheNode(nodes[i]!);
            nodes[i] = null;
        }
        headNode = null;
        nodeLength = 1;
    }

    /// <summary>Inserts the node and returns the cell that holds it once it has risen to its place.</summary>
    public BinaryHeapNode<TNode> InsertNode(TNode node)
    {
        if (headNode is null)
        {
            EnsureRoomAt(1);
            BinaryHeapNode<TNode> root = GetNode(node, null);
            headNode = root;
            nodes[1] = root;
            node.heapCell = root;
            nodeLength = 2;
            return root;
        }

        EnsureRoomAt(nodeLength);
        BinaryHeapNode<TNode> parent = nodes[nodeLength >> 1]!;
        BinaryHeapNode<TNode> cell = GetNode(node, parent);
        node.heapCell = cell;
        if (parent.leftNode is null)
        {
            parent.leftNode = cell;
        }
        else
        {
            parent.rightNode = cell;
        }
        nodes[nodeLength] = cell;
        nodeLength++;
        return ModifyToRoot(cell);
    }

    /// <summary>Removes and returns the node with the smallest key. The heap must not be empty.</summary>
    public TNode PopNode()
    {
        BinaryHeapNode<TNode> root = headNode ?? throw new InvalidOperationException("The open list is empty.");
        TNode result = root.data!;
        nodeLength--;
        BinaryHeapNode<TNode> last = nodes[nodeLength]!;
        if (last != root)
        {
            BinaryHeapNode<TNode> parent = last.parentNode!;
            if (parent.leftNode == last)
            {
                parent.leftNode = null;
            }
            else
            {
                parent.rightNode = null;
            }
            TNode moved = last.data!;
            root.data = moved;
            moved.heapCell = root;
            ModifyToLeaf(root);
        }
        else
        {
            headNode = null;
        }
        CacheNode(last);
        nodes[nodeLength] = null;
        return result;
    }

    /// <summary>Restores the order after the key of the node in <paramref name="cell"/> changed; returns its new cell.</summary>
    public BinaryHeapNode<TNode> ModifyNode(BinaryHeapNode<TNode> cell)
    {
        BinaryHeapNode<TNode>? parent = cell.parentNode;
        return parent is not null && parent.data!.f > cell.data!.f ? ModifyToRoot(cell) : ModifyToLeaf(cell);
    }

    private void EnsureRoomAt(int position)
    {
        if (position >= nodes.Count)
        {
            throw new InvalidOperationException($"The open list holds at most {Capacity} entries.");
        }
    }

    private BinaryHeapNode<TNode> GetNode(TNode data, BinaryHeapNode<TNode>? parent)
    {
        if (cacheNodes.TryPop(out BinaryHeapNode<TNode>? cell))
        {
            cell.data = data;
            cell.parentNode = parent;
            return cell;
        }
        return new BinaryHeapNode<TNode>(data, parent);
    }

    private void CacheNode(BinaryHeapNode<TNode> cell)
    {
        cell.rightNode = null;
        cell.leftNode = null;
        cell.parentNode = null;
        cell.data = null;
        cacheNodes.Push(cell);
    }

    private static BinaryHeapNode<TNode> ModifyToRoot(BinaryHeapNode<TNode> cell)
    {
        TNode node = cell.data!;
        int key = node.f;
        BinaryHeapNode<TNode>? parent = cell.parentNode;
        while (parent is not null && parent.data!.f > key)
        {
            TNode lowered = parent.data;
            cell.data = lowered;
            lowered.heapCell = cell;
            cell = parent;
            parent = cell.parentNode;
        }
        cell.data = node;
        node.heapCell = cell;
        return cell;
    }

    private static BinaryHeapNode<TNode> ModifyToLeaf(BinaryHeapNode<TNode> cell)
    {
        TNode node = cell.data!;
        int key = node.f;
        while (true)
        {
            BinaryHeapNode<TNode>? left = cell.leftNode;
            BinaryHeapNode<TNode>? right = cell.rightNode;
            BinaryHeapNode<TNode> child;
            if (left is not null && right is not null && right.data!.f < left.data!.f)
            {
                if (key <= right.data.f)
                {
                    break;
                }
                child = right;
            }
            else if (left is not null && left.data!.f < key)
            {
                child = left;
            }
            else
            {
                break;
            }
            TNode raised = child.data!;
            cell.data = raised;
            raised.heapCell = cell;
            cell = child;
        }
        cell.data = node;
        node.heapCell = cell;
        return cell;
    }
}
