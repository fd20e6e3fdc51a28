namespace Engine.Scripting;

/// <summary>An element of a table that does not fit the sequence it is read into, at <see cref="Path"/> (Lua indices, outermost first).</summary>
internal sealed class ElementMismatchException : ArgumentException
{
    private ElementMismatchException(IReadOnlyList<long> path, string problem)
        : base($"element {string.Concat(path.Select(i => $"[{i}]"))}: {problem}")
    {
        Path = path;
        Problem = problem;
    }

    public IReadOnlyList<long> Path { get; }

    public string Problem { get; }

    /// <summary>The failure of element <paramref name="index"/>, which may itself be a failure inside that element.</summary>
    public static ElementMismatchException At(long index, ArgumentException inner) => inner is ElementMismatchException nested
        ? new([index, .. nested.Path], nested.Problem)
        : new([index], inner.Message);
}
