/*
 * Registers a Lua module named "ffi" with no functions and a callback that pushes four values in a
 * fixed order: system name, architecture name, a table of ABI flags and the text for unsupported
 * use. The helpers work the facts out from the running process at each call, so no state is kept.
 */
using System.Runtime.InteropServices;
using KeraLua;

namespace Engine.Scripting;

/// <summary>"ffi" with the platform facts <c>os</c>, <c>arch</c> and <c>abi</c>; everything else raises.</summary>
internal sealed class FfiLibrary : LuaLibrary
{
    public const string Unsupported = "ffi: C declarations are not supported by this runtime";

    internal override void Open(Lua lua, LuaEnvironment environment) =>
        environment.PushModule(lua, "ffi", new Dictionary<string, KeraLua.LuaFunction>(), l =>
        {
            l.PushString(OperatingSystemName());
            l.PushString(ArchitectureName());
            l.NewTable();
            // The table is a set: each flag is a key holding true. SetField pops that value and
            // leaves the table on top for the next flag.
            foreach (var flag in AbiFlags())
            {
                l.PushBoolean(true);
                l.SetField(-2, flag);
            }
            l.PushString(Unsupported);
        });

    private static string OperatingSystemName() =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? "Linux"
        : OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() ? "OSX"
        : OperatingSystem.IsFreeBSD() ? "BSD"
        : "Other";

    private static string ArchitectureName() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => "x64",
        Architecture.X86 => "x86",
        Architecture.Arm => "arm",
        Architecture.Arm64 => "arm64",
        var other => other.ToString().ToLowerInvariant(),
    };

    private static IEnumerable<string> AbiFlags()
    {
        // Bitness is the process's own, so a 32-bit process on a 64-bit system gives "32bit".
        yield return Environment.Is64BitProcess ? "64bit" : "32bit";
        yield return BitConverter.IsLittleEndian ? "le" : "be";
        yield return "fpu";
        if (OperatingSystem.IsWindows()) yield return "win";
    }
}
