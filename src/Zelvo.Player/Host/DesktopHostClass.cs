using Engine.Host;

namespace Zelvo.Player;

/// <summary>One class of the desktop host: static methods by name with their argument counts, and static fields.</summary>
internal sealed class DesktopHostClass(string name)
{
    private readonly Dictionary<string, HostMethod> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> fields = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public DesktopHostClass Method(string method, int arity, Action<object?[]> body) =>
        Method(method, arity, args =>
        {
            body(args);
            return null;
        });

    public DesktopHostClass Method(string method, int arity, Func<object?[], object?> body)
    {
        methods.Add(method, new HostMethod(arity, body));
        return this;
    }

    public DesktopHostClass Field(string field, object? value)
    {
        fields.Add(field, value);
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        if (!methods.TryGetValue(method, out var entry))
            throw new JavaException($"No static method {method} in {Name}.");
        if (args.Length != entry.Arity)
            throw new JavaException($"{Name}.{method} takes {entry.Arity} arguments, not {args.Length}.");
        return entry.Body(args);
    }

    public object? Get(string field) =>
        fields.TryGetValue(field, out var value) ? value : throw new JavaException($"No static field {field} in {Name}.");

    // A reference type, so that the method table runs the runtime's precompiled code rather than code compiled at start.
    private sealed record HostMethod(int Arity, Func<object?[], object?> Body);
}
