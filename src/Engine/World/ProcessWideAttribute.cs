namespace Engine;

/// <summary>
/// Marks a static field (or every static field of a type) that deliberately outlives every world of the process,
/// such as a cache derived from types alone or a fact about the process. The reason says why keeping it is safe.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = false)]
public sealed class ProcessWideAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
