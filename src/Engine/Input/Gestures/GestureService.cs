using System.Numerics;

namespace Engine;

/// <summary>
/// Feeds the frame's touches (or the held left mouse button as one touch) to the registered recognizers, after
/// input and before the behaviours' updates. Recognizers exclude each other while one executes unless a pair was
/// allowed to run together. The service exists from its first use in a world.
/// </summary>
[WorldState]
public static class GestureService
{
    /// <summary>Pixels per device-independent unit (an inch at the desktop's density).</summary>
    public const float PixelsPerUnit = 96f;

    private static readonly List<GestureRecognizer> Recognizers = [];
    private static readonly HashSet<(GestureRecognizer, GestureRecognizer)> Together = [];
    private static bool hooked;

    public static bool Exists => hooked;

    public static IReadOnlyList<GestureRecognizer> All => Recognizers;

    internal static void Reset()
    {
        Recognizers.Clear();
        Together.Clear();
        hooked = false;
    }

    public static void Add(GestureRecognizer recognizer)
    {
        ArgumentNullException.ThrowIfNull(recognizer);
        Hook();
        if (!Recognizers.Contains(recognizer)) Recognizers.Add(recognizer);
    }

    public static void Remove(GestureRecognizer recognizer)
    {
        Recognizers.Remove(recognizer);
        Together.RemoveWhere(pair => pair.Item1 == recognizer || pair.Item2 == recognizer);
    }

    public static void AllowSimultaneous(GestureRecognizer a, GestureRecognizer b)
    {
        Hook();
        Together.Add((a, b));
        Together.Add((b, a));
    }

    public static float DeviceUnits(float pixels) => pixels / PixelsPerUnit;

    /// <summary>Runs the recognizers on the given touches; the service does this itself each frame.</summary>
    public static void Process(IReadOnlyList<Vector2> touches)
    {
        foreach (var recognizer in Recognizers.ToArray())
        {
            var mayBegin = !Recognizers.Any(other => other != recognizer && other.State == GestureRecognizerState.Executing && !Together.Contains((recognizer, other)));
            recognizer.Process(touches, mayBegin);
        }
    }

    private static void Hook()
    {
        if (hooked) return;
        hooked = true;
        FrameLoop.AddUIEventHook(ProcessFrame);
    }

    private static void ProcessFrame()
    {
        if (!hooked || Recognizers.Count == 0) return;
        var touches = Input.TouchCount > 0
            ? Input.Touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)).Select(t => t.Position).ToList()
            : Input.GetMouseButton(MouseButton.Left) ? [Input.MousePosition] : [];
        Process(touches);
    }
}
