/*
 * Queries the GL context through libGL directly, so a context must be current on the calling
 * thread when Read is called. Read gathers the strings and limits and derives the shader level
 * from the version string, while MemoryMegabytes tries vendor-specific queries in turn, as core GL
 * has none for memory.
 */
using System.Runtime.InteropServices;

namespace Engine.Host;

/// <summary>Reads the current GL context's device name, vendor, version, memory and limits.</summary>
internal static partial class GlFacts
{
    private const uint Vendor = 0x1F00;
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;
    private const uint MaxTextureSize = 0x0D33;
    private const uint MaxDrawBuffers = 0x8824;
    private const uint NvxTotalMemoryKb = 0x9048;
    private const uint AtiFreeTextureMemoryKb = 0x87FC;
    private const int MesaVideoMemoryMb = 0x8187;

    public static GraphicsFacts Read()
    {
        var version = Text(Version);
        return new GraphicsFacts(Text(Renderer), Text(Vendor), version, GraphicsFacts.ShaderLevelOf(version), MemoryMegabytes(),
            Integer(MaxTextureSize), Integer(MaxDrawBuffers));
    }

    /// <summary>The device's memory as the first of the Mesa, NVIDIA and AMD queries that answers tells it; 0 when none does.</summary>
    private static unsafe int MemoryMegabytes()
    {
        // Looked up at run time because it is an extension; a zero result or zero megabytes falls
        // through to the next queries.
        var query = GlxGetProcAddress("glXQueryCurrentRendererIntegerMESA");
        if (query != IntPtr.Zero)
        {
            uint megabytes = 0;
            if (((delegate* unmanaged<int, uint*, int>)query)(MesaVideoMemoryMb, &megabytes) != 0 && megabytes > 0) return (int)megabytes;
        }
        // The AMD query answers four values.
        var values = stackalloc int[4];
        foreach (var name in new[] { NvxTotalMemoryKb, AtiFreeTextureMemoryKb })
        {
            // Drains errors left by earlier calls, so the check after the query sees only its own.
            // The bound of 16 ends the loop if errors keep coming.
            for (var pending = 0; pending < 16 && GlGetError() != 0; pending++) { }
            // Reset so that a query that writes nothing is not credited with the previous one's
            // value.
            values[0] = 0;
            GlGetIntegerv(name, values);
            // Both answer in kilobytes: 8388608 becomes 8192. The AMD figure is free memory, not
            // the total.
            if (GlGetError() == 0 && values[0] > 0) return values[0] / 1024;
        }
        return 0;
    }

    private static unsafe int Integer(uint name)
    {
        // Stays 0 when GL rejects the name.
        int value = 0;
        GlGetIntegerv(name, &value);
        return value;
    }

    /// <summary>
    /// A null pointer from GL becomes an empty string.
    /// </summary>
    private static string Text(uint name) => Marshal.PtrToStringUTF8(GlGetString(name)) ?? "";

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GlGetIntegerv(uint name, int* values);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint GlGetError();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlxGetProcAddress(string name);
}
