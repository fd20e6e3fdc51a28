namespace Zelvo;

/// <summary>
/// Loads scripts from loose files under <see cref="Root"/>. Paths are built by concatenation on purpose:
/// module names lose every "." on the way, so no ".." can reach the file system, and a rooted name
/// stays under <see cref="Root"/>.
/// </summary>
public class FromDirectory(string root)
{
    protected string Root { get; } = root;

    /// <summary>The bytes of the module's file, leaving its full path in <paramref name="path"/>; null when there is none.</summary>
    public virtual byte[]? Read(ref string path)
    {
        path = ModuleName.ToPath(path);
        var file = Root + "/" + path + ModuleName.FileSuffix;
        if (!File.Exists(file)) file = Root + "/" + path + ModuleName.PackageSuffix;
        if (!File.Exists(file)) return null;
        path = file;
        return File.ReadAllBytes(file);
    }

    public virtual bool Exists(string path)
    {
        var name = ModuleName.ToPath(path);
        return File.Exists(Root + "/" + name + ModuleName.FileSuffix) || File.Exists(Root + "/" + name + ModuleName.PackageSuffix);
    }
}
