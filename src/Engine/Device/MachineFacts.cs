/*
 * Builds the machine half of DeviceInfo from .NET runtime calls and, where they exist, Linux
 * system files. The file helpers return null when a file or key is missing, and their callers then
 * fall back to another source or to zero. SystemInfo calls Read through a Lazy, so the files are
 * read once and the result is reused.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>Reads the machine's processor, memory and identity from the operating system.</summary>
internal static class MachineFacts
{
    /// <summary>
    /// Memory is capped at int.MaxValue before the cast, so a huge byte count cannot wrap to a
    /// negative size.
    /// </summary>
    public static DeviceInfo Read() => new()
    {
        OperatingSystem = RuntimeInformation.OSDescription,
        OperatingSystemFamily = OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
            : OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
            : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX : OperatingSystemFamily.Other,
        ProcessorType = CpuInfoValue("model name") ?? RuntimeInformation.ProcessArchitecture.ToString(),
        ProcessorFrequency = ProcessorMegahertz(),
        ProcessorCount = Environment.ProcessorCount,
        SystemMemorySize = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
        DeviceUniqueIdentifier = HashedMachineId(),
        DeviceName = Environment.MachineName,
        DeviceModel = RuntimeInformation.OSArchitecture.ToString(),
        SupportsAudio = true,
        DeviceType = DeviceType.Desktop,
        BatteryStatus = BatteryStatus.Unknown,
        BatteryLevel = -1,
    };

    /// <summary>The highest frequency the processor reaches, else the frequency it reports now; 0 when neither is known.</summary>
    private static int ProcessorMegahertz()
    {
        var maxKhz = ReadFirstLine("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        // The file counts in kilohertz, so 3600000 becomes 3600. A null or malformed text fails to
        // parse and moves on to the next source.
        if (long.TryParse(maxKhz, NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0) return (int)(khz / 1000);
        var mhz = CpuInfoValue("cpu MHz");
        return double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? (int)value : 0;
    }

    /// <summary>
    /// Returns the value of the first line with exactly this key, so with several processors the
    /// first one listed answers.
    /// </summary>
    private static string? CpuInfoValue(string key)
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return null;
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                var colon = line.IndexOf(':');
                // Splits at the first colon only, so a value may contain colons itself.
                if (colon > 0 && line[..colon].Trim() == key) return line[(colon + 1)..].Trim();
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>A digest of the machine id, so the raw id never leaves this class.</summary>
    private static string HashedMachineId()
    {
        // Without a readable id the machine name is hashed instead, so the identifier then changes
        // when the machine is renamed.
        var id = ReadFirstLine("/etc/machine-id") ?? Environment.MachineName;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("device:" + id)));
    }

    /// <summary>
    /// Gives null for a missing, empty or unreadable file, which lets callers chain a fallback with
    /// ??.
    /// </summary>
    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
