using Engine.Host;

namespace Zelvo.Tests.native;

/// <summary>
/// A host application that serves the named classes and records every static call as
/// "Class.method(kinds)", where each argument is named by its kind: activity, a string's value, a bool's value.
/// </summary>
internal sealed class RecordingJavaHost(params string[] classNames) : IJavaHost
{
    public static readonly JavaObject Activity = new(HostActivity.ClassName);

    private readonly HashSet<string> classes = [HostActivity.ClassName, .. classNames];

    public List<string> Calls { get; } = [];

    public List<object?[]> Arguments { get; } = [];

    /// <summary>When set, every static call fails with this host error.</summary>
    public string? Failure { get; set; }

    public int ActivityReads { get; private set; }

    public bool HasClass(string className) => classes.Contains(className);

    public object? CallStatic(string className, string method, object?[] args)
    {
        if (Failure is not null)
            throw new JavaException(Failure);
        Calls.Add($"{Short(className)}.{method}({string.Join(", ", args.Select(Kind))})");
        Arguments.Add(args);
        return method == "getOaid" ? "oaid" : null;
    }

    public object? GetStatic(string className, string field)
    {
        Assert.Equal((HostActivity.ClassName, HostActivity.FieldName), (className, field));
        ActivityReads++;
        return Activity;
    }

    private static string Short(string className) => className["com.nolvi.".Length..];

    private static string Kind(object? arg) => arg switch
    {
        JavaObject => "activity",
        null => "null",
        string text => '"' + text + '"',
        bool flag => flag ? "true" : "false",
        _ => arg.GetType().Name,
    };
}
