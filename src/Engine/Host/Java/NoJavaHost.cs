/*
 * Answers every class lookup with false and throws a JavaException naming the class on every
 * static call or field read, so a caller must ask HasClass first or catch it.
 */
namespace Engine.Host;

/// <summary>The bridge without a host application: every class is unknown.</summary>
internal sealed class NoJavaHost : IJavaHost
{
    public static readonly NoJavaHost Instance = new();

    public bool HasClass(string className) => false;

    public object? CallStatic(string className, string method, object?[] args) => throw Unknown(className);

    public object? GetStatic(string className, string field) => throw Unknown(className);

    private static JavaException Unknown(string className) => new($"No host application serves the class {className}.");
}
