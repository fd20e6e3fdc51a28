namespace Engine.Scripting;

/// <summary>
/// How many entries the last object and the last array at each depth held, so that the next one at that depth,
/// which in the usual lists of alike records holds as many, is made at that size at once.
/// </summary>
internal sealed class JsonShapes
{
    private int[] members = new int[16];
    private int[] elements = new int[16];

    public int Members(int depth) => depth < members.Length ? members[depth] : 0;

    public int Elements(int depth) => depth < elements.Length ? elements[depth] : 0;

    public void Members(int depth, int count) => Store(ref members, depth, count);

    public void Elements(int depth, int count) => Store(ref elements, depth, count);

    private static void Store(ref int[] counts, int depth, int count)
    {
        if (depth >= counts.Length) Array.Resize(ref counts, Math.Max(counts.Length * 2, depth + 1));
        counts[depth] = count;
    }
}
