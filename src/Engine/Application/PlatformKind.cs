namespace Engine;

/// <summary>What kind of build is running. This runtime is always a desktop player.</summary>
public enum PlatformKind
{
    LinuxPlayer,
    WindowsPlayer,
    MacPlayer,
}
