namespace Engine.Host;

/// <summary>
/// A handle of one host class, checked when created. Static calls and field reads go to the host that
/// was installed when the handle was made; arguments must be of the kinds the bridge carries.
/// </summary>
public sealed class JavaClass
{
    private readonly IJavaHost host;

    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        host = JavaBridge.Host;
        if (!host.HasClass(className))
            throw new JavaException($"Java class not found: {className}");
        ClassName = className;
    }

    public string ClassName { get; }

    public void CallStatic(string method, params object?[] args) => host.CallStatic(ClassName, method, Checked(args));

    public T? CallStatic<T>(string method, params object?[] args) =>
        As<T>(host.CallStatic(ClassName, method, Checked(args)), method);

    public T? GetStatic<T>(string field) => As<T>(host.GetStatic(ClassName, field), field);

    private static object?[] Checked(object?[]? args)
    {
        args ??= [];
        foreach (var arg in args)
        {
            if (arg is not (null or string or bool or int or long or float or double or JavaObject))
                throw new ArgumentException($"The Java bridge cannot carry a {arg.GetType().Name}.", nameof(args));
        }
        return args;
    }

    private T? As<T>(object? value, string member) => value switch
    {
        null => default,
        T typed => typed,
        _ => throw new JavaException($"{ClassName}.{member} gave a {value.GetType().Name}, not a {typeof(T).Name}."),
    };
}
