namespace Zelvo.Player.Tests;

/// <summary>A test of Unix folder permissions: skipped when the tests run as root, whom permissions do not stop.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "folder modes are Unix ones";
        else if (Environment.IsPrivilegedProcess)
            Skip = "runs as root, who can write a read-only folder; the injected write probe covers the same path";
    }
}
