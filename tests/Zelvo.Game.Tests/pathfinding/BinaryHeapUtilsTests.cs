/*
 * Tests the binary min-heap that keeps its entries both in a position list and as linked tree
 * cells. Cells come from a fixed cache and go back to it when entries are popped or the heap is
 * reset. Items move between cells as they are sifted, so each item carries a back-link to its
 * current cell, and callers must read that link afresh before they modify an entry.
 * AssertInvariant compares the views with each other, and the random test calls it after every
 * step.
 */
namespace Zelvo.Game.Tests.pathfinding;

public class BinaryHeapUtilsTests
{
    private sealed class Item : BinaryHeapItem<Item>
    {
        public Item(int key, string name = "")
        {
            f = key;
            Name = name;
        }

        public string Name { get; }

        /// <summary>
        /// Exposes the inherited back-link so that tests can compare it with the cell the heap
        /// reports.
        /// </summary>
        public BinaryHeapNode<Item>? cell => heapCell;
    }

    private static BinaryHeapUtils<Item> NewHeap(int cacheSize = 16)
    {
        var heap = new BinaryHeapUtils<Item>(cacheSize);
        heap.Reset();
        return heap;
    }

    /// <summary>Heap order, tree shape matching the position list, back-links, and no cell lost.</summary>
    private static void AssertInvariant(BinaryHeapUtils<Item> heap, int cacheSize)
    {
        // Positions start at 1, so nodeLength is the next free position and reads 1 for an empty
        // heap.
        int count = heap.nodeLength - 1;
        Assert.Equal(count == 0 ? null : heap.nodes[1], heap.headNode);
        for (int position = 1; position < heap.nodes.Count; position++)
        {
            BinaryHeapNode<Item>? cell = heap.nodes[position];
            if (position > count)
            {
                Assert.Null(cell);
                continue;
            }
            Assert.NotNull(cell);
            Assert.Same(cell, cell.data!.cell);
            // The parent sits at half the position and the children at twice it and one more. With
            // 5 entries, position 2 has children 4 and 5, while position 3 has none because 6 is
            // past the end.
            Assert.Same(position == 1 ? null : heap.nodes[position >> 1], cell.parentNode);
            Assert.Same(2 * position <= count ? heap.nodes[2 * position] : null, cell.leftNode);
            Assert.Same(2 * position + 1 <= count ? heap.nodes[2 * position + 1] : null, cell.rightNode);
            if (cell.parentNode is not null)
            {
                Assert.True(cell.parentNode.data!.f <= cell.data.f);
            }
        }
        // Cells in use and cells in the cache must add up to the initial supply, or an operation
        // has lost or duplicated one.
        Assert.Equal(cacheSize, count + heap.cacheNodes.Count);
    }

    [Fact]
    public void RandomisedInsertDecreaseAndPopMatchASortedReference()
    {
        const int cacheSize = 64;
        // The fixed seed makes a failing run repeatable.
        var random = new Random(1234);
        var heap = NewHeap(cacheSize);
        var held = new List<Item>();
        for (int step = 0; step < 2000; step++)
        {
            int action = random.Next(3);
            // One fewer than the cache size, because a heap with 64 cells accepts only 63 entries.
            // An insert drawn when the heap is full becomes a pop, and a draw that finds nothing
            // held only rechecks the invariant.
            if (action == 0 && held.Count < cacheSize - 1)
            {
                var item = new Item(random.Next(50));
                BinaryHeapNode<Item> cell = heap.InsertNode(item);
                Assert.Same(cell, item.cell);
                held.Add(item);
            }
            else if (action == 1 && held.Count > 0)
            {
                Item item = held[random.Next(held.Count)];
                // The key changes first and ModifyNode then restores the order. The drop may be 0,
                // so an unchanged key is covered as well.
                item.f -= random.Next(10);
                BinaryHeapNode<Item> cell = heap.ModifyNode(item.cell!);
                Assert.Same(cell, item.cell);
            }
            else if (held.Count > 0)
            {
                int smallest = held.Min(item => item.f);
                Item popped = heap.PopNode();
                // Only the key is compared, since several held items may share the smallest one.
                Assert.Equal(smallest, popped.f);
                Assert.True(held.Remove(popped));
            }
            AssertInvariant(heap, cacheSize);
        }
    }

    [Fact]
    public void EqualKeysLeaveInInsertionOrder()
    {
        // An equal key does not rise past its parent, so the first item stays at the root. This
        // holds for two entries; heap order alone does not promise it for longer runs of ties.
        var heap = NewHeap();
        var first = new Item(5, "first");
        var second = new Item(5, "second");
        heap.InsertNode(first);
        heap.InsertNode(second);

        Assert.Same(first, heap.headNode!.data);
        Assert.Same(first, heap.PopNode());
        Assert.Same(second, heap.PopNode());
    }

    [Fact]
    public void SmallerKeyRisesToTheRootWithBothBackLinksRewritten()
    {
        var heap = NewHeap();
        var five = new Item(5);
        var three = new Item(3);
        heap.InsertNode(five);
        BinaryHeapNode<Item> cell = heap.InsertNode(three);

        // The items swap places while the cells stay put, so InsertNode returns the cell where the
        // new item ended up, here the root.
        Assert.Same(heap.headNode, cell);
        Assert.Same(heap.headNode, three.cell);
        Assert.Same(heap.headNode!.leftNode, five.cell);
        Assert.Same(five, five.cell!.data);
    }

    [Fact]
    public void SiftDownPrefersTheLeftChildOnATie()
    {
        var heap = NewHeap();
        var root = new Item(1);
        var left = new Item(4, "left");
        var right = new Item(4, "right");
        heap.InsertNode(root);
        heap.InsertNode(left);
        heap.InsertNode(right);
        // Raising the key in place breaks the heap order until ModifyNode runs. The 9 then trades
        // places with the left 4, and the right 4 is not touched.
        root.f = 9;

        // The root has no parent, so a re-sift goes down; only a strictly smaller child moves up.
        heap.ModifyNode(heap.headNode!);

        Assert.Same(left, heap.headNode!.data);
        Assert.Same(heap.headNode.leftNode, root.cell);
        Assert.Same(heap.headNode.rightNode, right.cell);
    }

    [Fact]
    public void PoppingTheOnlyEntryEmptiesTheHeapAndReturnsItsCell()
    {
        var heap = NewHeap(4);
        var item = new Item(7);
        heap.InsertNode(item);

        Assert.Same(item, heap.PopNode());
        Assert.Null(heap.headNode);
        Assert.Equal(1, heap.nodeLength);
        Assert.Equal(4, heap.cacheNodes.Count);
    }

    [Fact]
    public void ResetReturnsEveryCellInUse()
    {
        var heap = NewHeap(8);
        // Falling keys from 10 to 6 make each new item the smallest, so the cells handed back have
        // all been through sifting.
        for (int i = 0; i < 5; i++)
        {
            heap.InsertNode(new Item(10 - i));
        }

        heap.Reset();

        Assert.Null(heap.headNode);
        Assert.All(heap.nodes, Assert.Null);
        Assert.Equal(8, heap.cacheNodes.Count);
    }

    [Fact]
    public void AFullHeapRefusesAnInsertionAndIsUsableAfterReset()
    {
        var heap = NewHeap(2);
        heap.InsertNode(new Item(1));

        Assert.Throws<InvalidOperationException>(() => heap.InsertNode(new Item(2)));
        // The refusal must come before anything changes: one entry and one cached cell still make
        // up the supply of 2.
        AssertInvariant(heap, 2);

        heap.Reset();
        var item = new Item(3);
        heap.InsertNode(item);
        Assert.Same(item, heap.PopNode());
    }
}
