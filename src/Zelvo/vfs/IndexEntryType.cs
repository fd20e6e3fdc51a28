using Engine.Scripting;

namespace Zelvo;

[ScriptFacing]
public enum IndexEntryType : byte
{
    /// <summary>The object is the virtual file's content itself.</summary>
    Plain = 0,

    /// <summary>The object is a package file whose blocks are further virtual files.</summary>
    Pkg = 1,
}
