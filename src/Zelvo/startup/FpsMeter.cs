namespace Zelvo;

/// <summary>
/// The overlay's measurement: heap in megabytes each frame, and the frame rate averaged over more than
/// <see cref="requiredFrames"/> frames and more than <see cref="updateInterval"/> seconds of real time.
/// </summary>
internal sealed class FpsMeter
{
    public const int requiredFrames = 10;
    public const float updateInterval = 0.25f;

    private int frames;
    private bool firstTime = true;
    private float lastUpdate;

    /// <summary>Heap in use, in megabytes.</summary>
    public float gcTotalMemory { get; private set; }

    /// <summary>The last measured frame rate; 0 until the first measurement ends.</summary>
    public float fps { get; private set; }

    /// <summary>Counts one frame at <paramref name="realTime"/> seconds since start, with the managed heap at <paramref name="heapBytes"/>.</summary>
    public void Measure(float realTime, long heapBytes)
    {
        gcTotalMemory = heapBytes / 1024f / 1024f;
        if (firstTime)
        {
            firstTime = false;
            lastUpdate = realTime;
            frames = 0;
            return;
        }
        frames++;
        var elapsed = realTime - lastUpdate;
        if (elapsed > updateInterval && frames > requiredFrames)
        {
            fps = frames / elapsed;
            lastUpdate = realTime;
            frames = 0;
        }
    }
}
