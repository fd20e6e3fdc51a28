using System.Globalization;
using Engine.Scripting;

namespace Zelvo;

public sealed partial class Updater
{
    /// <summary>The figures of an update as scripts read them; sums beyond the 32-bit range read as its maximum.</summary>
    [ScriptFacing]
    public struct Statistics
    {
        public int Speed { get; set; }

        public int TotalSize { get; set; }

        public int DownloadedSize { get; set; }

        public int EstimatedRemainTime { get; set; }

        public override readonly string ToString() => string.Format(
            CultureInfo.InvariantCulture, "{0}K/S {1}/{2} ETA:{3}", Speed, DownloadedSize, TotalSize, EstimatedRemainTime);

        internal static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
    }
}
