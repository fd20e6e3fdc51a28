using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Host;

/// <summary>
/// Finds the addresses of functions that a loaded native library holds but does not export, from the symbol
/// table of its file: the library's load address (found through one exported function) plus the symbol's value.
/// Null when the file carries no symbol table or is not a 64-bit little-endian ELF file.
/// </summary>
internal static class LibrarySymbols
{
    private const uint SymbolTableSection = 2;

    public static IReadOnlyDictionary<string, nint>? Find(nint exportedFunction, IReadOnlySet<string> names)
    {
        if (!OperatingSystem.IsLinux() || dladdr(exportedFunction, out var info) == 0 || info.FileName == 0)
            return null;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            var values = Read(File.ReadAllBytes(path), names);
            return values?.ToDictionary(pair => pair.Key, pair => info.FileBase + (nint)pair.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The values of the named symbols in an ELF file's symbol table; null when it has none or is another format.</summary>
    internal static Dictionary<string, ulong>? Read(ReadOnlySpan<byte> file, IReadOnlySet<string> names)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007FELF"u8) || file[4] != 2 || file[5] != 1)
            return null;
        var sectionTable = checked((int)U64(file, 0x28));
        var sectionSize = U16(file, 0x3A);
        var sectionCount = U16(file, 0x3C);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sectionTable + i * sectionSize;
            if (U32(file, section + 4) != SymbolTableSection)
                continue;
            var symbols = checked((int)U64(file, section + 0x18));
            var symbolsSize = checked((int)U64(file, section + 0x20));
            var entrySize = checked((int)U64(file, section + 0x38));
            var strings = sectionTable + (int)U32(file, section + 0x28) * sectionSize;
            var stringTable = checked((int)U64(file, strings + 0x18));
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (var entry = symbols; entry + entrySize <= symbols + symbolsSize; entry += entrySize)
            {
                var name = Name(file, stringTable + (int)U32(file, entry));
                if (names.Contains(name)) found[name] = U64(file, entry + 8);
            }
            return found.Count == names.Count ? found : null;
        }
        return null;
    }

    private static string Name(ReadOnlySpan<byte> file, int start)
    {
        var rest = file[start..];
        var end = rest.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }

    private static ushort U16(ReadOnlySpan<byte> file, int at) => BitConverter.ToUInt16(file.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> file, int at) => BitConverter.ToUInt32(file.Slice(at, 4));

    private static ulong U64(ReadOnlySpan<byte> file, int at) => BitConverter.ToUInt64(file.Slice(at, 8));

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedSymbol
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out LoadedSymbol info);
}
