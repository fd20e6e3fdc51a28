/*
 * Finds a function in a native library through the dynamic loader of libc, so that its address can
 * be handed to Lua. Find makes the Lua runtime's symbols global on first use, then opens the
 * library and looks up the symbol, all under one lock. A library or symbol that cannot be found
 * comes back as a reason, while failing to make the runtime global throws.
 */
using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>
/// Loads native Lua modules of the operating system into this process's Lua runtime. Such a module
/// takes Lua's C API from the runtime already loaded, so that runtime is first made global.
/// </summary>
internal static partial class NativeModules
{
    private const int Now = 0x2;
    private const int NoLoad = 0x4;
    private const int Global = 0x100;
    /// <summary>
    /// Guards runtimeGlobal, so that no thread opens a module while another is still making the
    /// runtime global.
    /// </summary>
    private static readonly Lock Gate = new();
    [ProcessWide("the Lua runtime is made global once per process and stays so")]
    private static bool runtimeGlobal;

    /// <summary>The address of <paramref name="symbol"/> in <paramref name="fileName"/>, or null with the reason.</summary>
    public static IntPtr Find(string fileName, string symbol, out string? failure)
    {
        failure = null;
        if (!OperatingSystem.IsLinux())
        {
            failure = "native Lua modules are only loaded on Linux";
            return IntPtr.Zero;
        }
        lock (Gate)
        {
            // Must come before the module is opened: Now has its symbols resolved during loading,
            // and its references to Lua's API need the global runtime by then.
            if (!runtimeGlobal) MakeRuntimeGlobal();
            // The handle is not closed, so the module stays loaded and the returned address stays
            // valid.
            var module = DlOpen(fileName, Now);
            if (module == IntPtr.Zero)
            {
                failure = LastError();
                return IntPtr.Zero;
            }
            var address = DlSym(module, symbol);
            if (address == IntPtr.Zero) failure = LastError();
            return address;
        }
    }

    /// <summary>
    /// Called with Gate held. The flag is set last, so after an exception the next Find tries
    /// again.
    /// </summary>
    private static void MakeRuntimeGlobal()
    {
        var runtime = NativeLibrary.Load("lua54", typeof(Lua).Assembly, null);
        // The loader is asked which file holds a known export, since dlopen needs the path of the
        // copy in use; dladdr returns 0 on failure.
        if (DlAddr(NativeLibrary.GetExport(runtime, "lua_newstate"), out var info) == 0 || info.FileName == IntPtr.Zero)
            throw new DllNotFoundException("the path of the Lua runtime could not be found");
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        // NoLoad keeps this from loading a second copy: it only adds Global to the loaded one, or
        // fails.
        if (DlOpen(path, Now | NoLoad | Global) == IntPtr.Zero)
            throw new DllNotFoundException($"the Lua runtime {path} could not be made global: {LastError()}");
        runtimeGlobal = true;
    }

    /// <summary>
    /// Reading the error also clears it, so call this once, straight after the failed call.
    /// </summary>
    private static string LastError() => Marshal.PtrToStringUTF8(DlError()) ?? "unknown dynamic loader error";

    /// <summary>
    /// Mirrors the C struct that dladdr fills; all four pointers must stay, in this order, though
    /// only FileName is read.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SymbolInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string fileName, int flags);

    [LibraryImport("libc", EntryPoint = "dlsym", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlSym(IntPtr module, string symbol);

    /// <summary>
    /// Returns a pointer because the loader owns the text; marshalling it as a string would free
    /// it.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "dlerror")]
    private static partial IntPtr DlError();

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddr(IntPtr address, out SymbolInfo info);
}
