using System.Runtime.InteropServices;

namespace Engine.Host;

/// <summary>
/// A connection to the X display that the window library is about to open, held until the library has its own.
/// The library does not survive a failed start on Linux, so the display is checked first; and a display server
/// resets when its last client leaves and refuses new clients meanwhile, so the check must not be that last client.
/// </summary>
internal sealed partial class DisplayHold : IDisposable
{
    private IntPtr display;

    private DisplayHold(IntPtr display) => this.display = display;

    /// <summary>The held display; null with the reason when no display answers.</summary>
    public static DisplayHold? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayHold(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "No display is available (DISPLAY is not set).";
            return null;
        }
        try
        {
            // The default display, as the window library opens it.
            var hold = Connect(null);
            if (hold is null) problem = $"The display {name} does not answer.";
            return hold;
        }
        catch (DllNotFoundException)
        {
            problem = "The X11 client library (libX11.so.6) is not installed.";
            return null;
        }
    }

    /// <summary>A held connection to the named display (null: the default one); null when it does not answer.</summary>
    internal static DisplayHold? Connect(string? displayName)
    {
        var display = XOpenDisplay(displayName);
        return display == IntPtr.Zero ? null : new DisplayHold(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
