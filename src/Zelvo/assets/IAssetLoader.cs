using Engine.Scripting;

namespace Zelvo;

/// <summary>What users of a loader read: its outcome, its progress and the URI it loads.</summary>
[ScriptFacing]
public interface IAssetLoader
{
    string? Error { get; }

    bool IsDone { get; }

    float Progress { get; }

    object? Result { get; }

    string Uri { get; }

    void Start();
}
