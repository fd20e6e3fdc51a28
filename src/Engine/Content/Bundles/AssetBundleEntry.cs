namespace Engine.Content;

/// <summary>One named asset or scene of a bundle: its kind, the registered type name of an asset, and its bytes.</summary>
public sealed record AssetBundleEntry(AssetBundleEntryKind Kind, string Name, string TypeName, ReadOnlyMemory<byte> Data);
