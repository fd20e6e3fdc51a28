namespace Engine;

/// <summary>A content file found for a resource path: the file's own path (with its extension) and its bytes.</summary>
public sealed record ResourceFile(string Path, byte[] Bytes);
