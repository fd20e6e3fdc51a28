using System.ComponentModel;
using System.Diagnostics;

namespace Engine;

/// <summary>Opens an address with the desktop's opener, passing it as one argument and never through a shell.</summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    private const string Opener = "xdg-open";

    public void Open(string url)
    {
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using Process? _ = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            EngineConsole.LogError($"Cannot open {url}: {Opener} failed to start ({e.Message}).");
        }
    }
}
