using Engine.Scripting;

namespace Zelvo;

/// <summary>The file system's settings. Each value is checked where it becomes part of a path.</summary>
[ScriptFacing]
public sealed class Setting
{
    public string Prefix = "vkd";
    public string Root = PathHelper.PersistentDataPath;
    public string CategoryIndexes = "indexes";
    public string CategoryObjects = "objects";
    public string TempPath = PathHelper.TemporaryCachePath;
    public string ResServer = "";
}
