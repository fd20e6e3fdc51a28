namespace Engine;

/// <summary>
/// The device this runs on: the machine's processor and memory read once, and the graphics figures that the
/// window back end reads from its GL context when it opens (without a window there is no graphics device).
/// Tests replace <see cref="Device"/> with figures of their own.
/// </summary>
[WorldState]
public static class SystemInfo
{
    [ProcessWide("the machine does not change while the process runs")]
    private static readonly Lazy<DeviceInfo> Machine = new(MachineFacts.Read);
    private static DeviceInfo? replaced;
    [ProcessWide("the window's GL device stays the same across the worlds it runs")]
    private static GraphicsFacts? graphics;

    public static DeviceInfo Device
    {
        get => replaced ?? (graphics is null ? Machine.Value : graphics.ApplyTo(Machine.Value));
        set => replaced = value;
    }

    /// <summary>Takes the graphics device's figures; the window back end calls this once its context is current.</summary>
    internal static void UseGraphics(GraphicsFacts facts) => graphics = facts;

    internal static void Reset() => replaced = null;
}
