using Engine.Content;
using Engine.Scripting;

namespace Engine;

/// <summary>A text or data file from the content, as a field value or a loaded resource.</summary>
[ContentType]
[ScriptFacing]
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes.ToArray();
    }

    /// <summary>A copy of the file's raw bytes.</summary>
    public byte[] Bytes => bytes.ToArray();

    /// <summary>A read-only stream over the file's bytes, without copying them.</summary>
    public Stream OpenRead() => new MemoryStream(bytes, writable: false);

    /// <summary>The file's bytes read as UTF-8 (a byte-order mark skipped).</summary>
    public string Text => Resources.DecodeText(new ResourceFile(Name, bytes));
}
