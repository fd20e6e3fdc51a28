using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Mouse-button presses and releases queued as the window reports them, so a click shorter than a frame is
/// not lost between two samples: a hook sits in front of the window library's own button handler and records
/// each change before passing it on. Each frame takes at most one change per button, so a press and a release
/// that arrived together are seen in two frames. Without the hook (a library built without its symbol table)
/// the buttons are sampled once per frame.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const int ButtonCount = 3;
    private const int Press = 1;
    private const int Release = 0;

    [ProcessWide("the window library's handler, set once when the hook is installed in the process's one window")]
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    [ProcessWide("the changes of the process's one window, drained each frame")]
    private static readonly Queue<bool>[] Changes = [new(), new(), new()];

    [ProcessWide("the buttons as the queued changes left them")]
    private static readonly bool[] Held = new bool[ButtonCount];

    [ProcessWide("the hook stays in the process's one window once installed")]
    private static bool hooked;

    /// <summary>Whether changes are queued from the window's events rather than sampled.</summary>
    public static bool IsHooked => hooked;

    /// <summary>Puts the hook in front of the window library's handler of the current window; false when it cannot.</summary>
    public static bool Install()
    {
        if (hooked) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var exported))
            return false;
        var symbols = LibrarySymbols.Find(exported, new HashSet<string>(StringComparer.Ordinal) { "glfwGetCurrentContext", "glfwSetMouseButtonCallback" });
        if (symbols is null) return false;
        var currentWindow = (delegate* unmanaged[Cdecl]<nint>)symbols["glfwGetCurrentContext"];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)symbols["glfwSetMouseButtonCallback"];
        var window = currentWindow();
        if (window == 0) return false;
        previous = setCallback(window, &OnButton);
        hooked = true;
        return true;
    }

    /// <summary>The state of a button after this frame's change, if one was queued.</summary>
    public static bool Next(int button)
    {
        if (Changes[button].TryDequeue(out var pressed)) Held[button] = pressed;
        return Held[button];
    }

    /// <summary>Records one change as the window library reports it, then hands it on to the library.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static void OnButton(nint window, int button, int action, int mods)
    {
        Record(button, action);
        if (previous != null) previous(window, button, action, mods);
    }

    internal static void Record(int button, int action)
    {
        if (button is >= 0 and < ButtonCount && action is Press or Release)
            Changes[button].Enqueue(action == Press);
    }
}
