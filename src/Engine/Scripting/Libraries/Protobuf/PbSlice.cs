namespace Engine.Scripting;

/// <summary>
/// The data behind a <c>pb.slice</c> object: bytes and a stack of views into them, each with its cursor.
/// Positions are 0-based here; the view ends are exclusive.
/// </summary>
internal sealed class PbSlice
{
    private readonly List<View> views = [];

    public byte[] Data { get; private set; } = [];

    public View Current => views[^1];

    public int Level => views.Count;

    public void Reset(byte[] data, int start, int end)
    {
        Data = data;
        views.Clear();
        views.Add(new View(start, start, end));
    }

    public void Move(int position) => views[^1] = Current with { Position = position };

    public void Enter(int start, int end)
    {
        views.Add(new View(start, start, end));
    }

    /// <summary>Leaves up to <paramref name="count"/> views, never the outermost; returns the level reached.</summary>
    public int Leave(int count)
    {
        for (var i = 0; i < count && views.Count > 1; i++) views.RemoveAt(views.Count - 1);
        return views.Count;
    }

    public View At(int level) => views[level - 1];

    public ReadOnlySpan<byte> Rest => Data.AsSpan(Current.Position, Current.End - Current.Position);

    /// <summary>A view: its start, its cursor and its exclusive end, as positions in the data.</summary>
    public readonly record struct View(int Start, int Position, int End);
}
