using Engine.Host;

namespace Zelvo.Player;

/// <summary>One class of the desktop host: static methods by name with their argument counts, and static fields.</summary>
internal sealed class DesktopHostClass(string name)
{
    private readonly Dictionary<string, (int Arity, Func<object?[], object?> Body)> mMethods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> mFields = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public DesktopHostClass Method(string method, int arity, Action<object?[]> body) =>
        Method(method, arity, args =>
        {
            body(args);
            return null;
        });

    public DesktopHostClass Method(string method, int arity, Func<object?[], object?> body)
    {
        mMethods.Add(method, (arity, body));
        return this;
    }

    public DesktopHostClass Field(string field, object? value)
    {
        mFields.Add(field, value);
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        if (!mMethods.TryGetValue(method, out var entry))
            throw new JavaException($"No static method {method} in {Name}.");
        if (args.Length != entry.Arity)
            throw new JavaException($"{Name}.{method} takes {entry.Arity} arguments, not {args.Length}.");
        return entry.Body(args);
    }

    public object? Get(string field) =>
        mFields.TryGetValue(field, out var value) ? value : throw new JavaException($"No static field {field} in {Name}.");
}
