namespace Zelvo;

/// <summary>Module names to script paths: "a.b" is "a/b.lua", else "a/b/init.lua".</summary>
internal static class ModuleName
{
    public const string FileSuffix = ".lua";
    public const string PackageSuffix = "/init.lua";

    public static string ToPath(string name) => name.Replace('.', '/');
}
