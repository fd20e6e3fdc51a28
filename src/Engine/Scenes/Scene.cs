using Engine.Scripting;

namespace Engine;

/// <summary>A handle to a scene. A default handle, or one whose scene was unloaded, is invalid.</summary>
[ScriptFacing]
public readonly struct Scene : IEquatable<Scene>
{
    internal Scene(SceneData? data) => Data = data;

    internal SceneData? Data { get; }

    public string Name => Data?.Name ?? "";

    public bool IsValid => Data is { IsUnloaded: false };

    public bool IsLoaded => Data is { IsLoaded: true };

    public int RootCount => Data?.Roots.Count ?? 0;

    /// <summary>The scene's top-level objects in order; empty for an invalid scene.</summary>
    public GameObject[] GetRootGameObjects() => Data?.Roots.ToArray() ?? [];

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);

    public override bool Equals(object? obj) => obj is Scene other && Equals(other);

    public override int GetHashCode() => Data?.GetHashCode() ?? 0;

    public override string ToString() => IsValid ? Name : "(invalid scene)";

    public static bool operator ==(Scene left, Scene right) => left.Equals(right);

    public static bool operator !=(Scene left, Scene right) => !left.Equals(right);
}
