namespace Engine.Content;

/// <summary>What a manifest records of one bundle: its name, its 128-bit hash, its variant (or none) and its dependencies.</summary>
public sealed record ManifestBundle(string Name, UInt128 Hash, string? Variant, IReadOnlyList<string> Dependencies);
