using Engine.Scripting;

namespace Zelvo;

/// <summary>
/// The file system's settings. Each value is checked where it becomes part of a path. Scripts may change only a
/// Setting they made, until it is given to a file system; every other Setting is read-only to them.
/// </summary>
[ScriptFacing]
public sealed class Setting : IScriptGuarded
{
    public string Prefix = "vkd";
    public string Root = PathHelper.PersistentDataPath;
    public string CategoryIndexes = "indexes";
    public string CategoryObjects = "objects";
    public string TempPath = PathHelper.TemporaryCachePath;
    public string ResServer = "";

    /// <summary>The most bytes one block of a mounted package may declare; a larger one is refused as damaged.</summary>
    [ScriptHidden]
    public int MaxBlockSize = PkgFile.DefaultMaxBlockSize;

    private bool inUse;

    /// <summary>True when a script created this Setting.</summary>
    internal bool MadeByScript { get; private set; }

    /// <summary>Marks the Setting as given to a file system: scripts can no longer change it.</summary>
    internal void Claim() => inUse = true;

    void IScriptGuarded.CreatedByScript() => MadeByScript = true;

    void IScriptGuarded.CheckScriptWrite(string member)
    {
        if (!MadeByScript || inUse)
            throw new InvalidOperationException(
                $"Setting.{member} is read-only to scripts: only a Setting a script made can be changed, and only before it is given to a FileSystem");
    }
}
