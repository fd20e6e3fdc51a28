namespace Engine.Host;

/// <summary>A handle of an object living in the host application, passed back to it as an argument.</summary>
public sealed class JavaObject(string className)
{
    public string ClassName { get; } = className;

    public override string ToString() => ClassName + " object";
}
