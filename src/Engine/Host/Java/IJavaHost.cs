namespace Engine.Host;

/// <summary>
/// The host application's side of the Java bridge: its classes by full name, their static methods and
/// static fields. Arguments are strings, booleans, numbers, null or <see cref="JavaObject"/> handles.
/// </summary>
public interface IJavaHost
{
    bool HasClass(string className);

    /// <summary>Calls a static method; throws <see cref="JavaException"/> when the class has no such method.</summary>
    object? CallStatic(string className, string method, object?[] args);

    /// <summary>Reads a static field; throws <see cref="JavaException"/> when the class has no such field.</summary>
    object? GetStatic(string className, string field);
}
