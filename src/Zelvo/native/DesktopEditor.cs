using Engine;

namespace Zelvo;

/// <summary>Whether the game runs inside a desktop editor, where the attribution and service SDKs stay off.</summary>
internal static class DesktopEditor
{
    public static bool IsRunning => Application.IsEditor && (OperatingSystem.IsMacOS() || OperatingSystem.IsWindows());
}
