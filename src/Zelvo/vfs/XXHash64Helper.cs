/*
 * Hashes strings, byte ranges and arrays with XXH64, keeping no state. The overloads shape their
 * input into a byte span and end in the one core that calls the library, so equal bytes and seed
 * give equal hashes whichever way they came in. Strings and array elements are brought into
 * little-endian order first, which keeps results the same on every machine. The overloads with out
 * parameters run the core once per seed.
 */
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zelvo;

/// <summary>XXH64 over strings, byte ranges and primitive arrays. <see cref="Hash(string, ulong)"/> is the path hash.</summary>
public static class XXHash64Helper
{
    public const ulong PRIME64_1 = 11400714785074694791UL;
    public const ulong PRIME64_2 = 14029467366897019727UL;
    public const ulong PRIME64_3 = 1609587929392839161UL;
    public const ulong PRIME64_4 = 9650029242287828579UL;
    public const ulong PRIME64_5 = 2870177450012600261UL;

    /// <summary>The path hash: XXH64 over the string's UTF-16 code units in little-endian order.</summary>
    public static ulong Hash(string input, ulong seed = 0)
    {
        // Needed because AsSpan on a null string gives an empty span, so null would otherwise hash
        // like empty text.
        ArgumentNullException.ThrowIfNull(input);
        return Hash(input.AsSpan(), seed);
    }

    public static ulong Hash(string input, Encoding encoder, ulong seed = 0)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(encoder);
        // The cast picks the core overload. A bare byte array would bind to the generic array
        // overload, which returns 0 for an empty array instead of the seeded hash of no bytes.
        return Hash((ReadOnlySpan<byte>)encoder.GetBytes(input), seed);
    }

    /// <summary>
    /// Offset and count are in UTF-16 code units, so a surrogate pair counts as two.
    /// </summary>
    public static ulong Hash(string input, int offset, int count, ulong seed = 0)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Hash(input.AsSpan(offset, count), seed);
    }

    /// <summary>The core: XXH64 of the bytes exactly as published.</summary>
    public static ulong Hash(ReadOnlySpan<byte> bytes, ulong seed = 0) => XxHash64.HashToUInt64(bytes, unchecked((long)seed));

    /// <summary>XXH64 of the elements' little-endian bytes; a null or empty array yields 0.</summary>
    public static ulong Hash<T>(T[]? array, ulong seed = 0) where T : unmanaged
    {
        if (array is null || array.Length == 0)
            return 0;
        return HashElements<T>(array, seed);
    }

    /// <summary>XXH64 of <paramref name="count"/> elements from <paramref name="offset"/>; a null or empty array or a count of 0 yields 0.</summary>
    public static ulong Hash<T>(T[]? array, int offset, int count, ulong seed = 0) where T : unmanaged
    {
        // A count of 0 returns before the offset is looked at, so offset 9 in a 4-element array
        // yields 0 with count 0 but throws with count 1.
        if (array is null || array.Length == 0 || count == 0)
            return 0;
        // The unsigned cast turns a negative offset into a huge one, so a single comparison
        // rejects both ends. A count that runs too far is left to AsSpan, which throws.
        if ((uint)offset >= (uint)array.Length)
            throw new IndexOutOfRangeException(nameof(offset));
        return HashElements(array.AsSpan(offset, count), seed);
    }

    public static void Hash(ReadOnlySpan<byte> bytes, out ulong r1, out ulong r2, ulong s1 = 0, ulong s2 = 1)
    {
        r1 = Hash(bytes, s1);
        r2 = Hash(bytes, s2);
    }

    public static void Hash(ReadOnlySpan<byte> bytes, out ulong r1, out ulong r2, out ulong r3, ulong s1 = 0, ulong s2 = 1, ulong s3 = 2)
    {
        Hash(bytes, out r1, out r2, s1, s2);
        r3 = Hash(bytes, s3);
    }

    public static void Hash(ReadOnlySpan<byte> bytes, out ulong r1, out ulong r2, out ulong r3, out ulong r4, ulong s1 = 0, ulong s2 = 1, ulong s3 = 2, ulong s4 = 3)
    {
        Hash(bytes, out r1, out r2, out r3, s1, s2, s3);
        r4 = Hash(bytes, s4);
    }

    public static ulong rol1(ulong x) => BitOperations.RotateLeft(x, 1);
    public static ulong rol7(ulong x) => BitOperations.RotateLeft(x, 7);
    public static ulong rol11(ulong x) => BitOperations.RotateLeft(x, 11);
    public static ulong rol12(ulong x) => BitOperations.RotateLeft(x, 12);
    public static ulong rol18(ulong x) => BitOperations.RotateLeft(x, 18);
    public static ulong rol23(ulong x) => BitOperations.RotateLeft(x, 23);
    public static ulong rol27(ulong x) => BitOperations.RotateLeft(x, 27);
    public static ulong rol31(ulong x) => BitOperations.RotateLeft(x, 31);

    private static ulong Hash(ReadOnlySpan<char> units, ulong seed)
    {
        if (BitConverter.IsLittleEndian)
            return Hash(MemoryMarshal.AsBytes(units), seed);
        return Hash((ReadOnlySpan<byte>)Encoding.Unicode.GetBytes(units.ToArray()), seed);
    }

    private static ulong HashElements<T>(ReadOnlySpan<T> elements, ulong seed) where T : unmanaged
    {
        var width = Unsafe.SizeOf<T>();
        if (BitConverter.IsLittleEndian || width == 1)
            return Hash(MemoryMarshal.AsBytes(elements), seed);
        // Works on a copy, so the caller's array keeps its byte order.
        var bytes = MemoryMarshal.AsBytes(elements).ToArray();
        // Turns each element around as a whole: an int stored as 01 02 03 04 becomes 04 03 02 01.
        // This suits primitives only, since a struct of several fields would have its field order
        // reversed too.
        for (var i = 0; i < bytes.Length; i += width)
            bytes.AsSpan(i, width).Reverse();
        return Hash((ReadOnlySpan<byte>)bytes, seed);
    }
}
