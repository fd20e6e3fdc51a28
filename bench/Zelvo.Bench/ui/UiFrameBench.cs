/*
 * Setup builds the panel tree under one canvas and, in the same loop, records the rectangles the
 * two children should cover in flat, so both benchmarks answer for one pointer over one geometry.
 * LayoutAndRaycast lays the canvas out before it raycasts through the event system, while
 * FlatRectangleLoop only walks the array. The sizes and offsets given to Child and those added to
 * flat must be changed together, or the two stop describing the same screen.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.UI;

namespace Zelvo.Bench.UI;

/// <summary>
/// One frame of UI work over 2,000 elements (a grid of panels, each with an image and a label child): lay every
/// rectangle out and raycast one pointer. The baseline is a flat loop that tests the same screen rectangles.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class UiFrameBench
{
    private const int Panels = 1000;
    private Canvas canvas = null!;
    private EventSystem events = null!;
    private Engine.Rect[] flat = [];
    private readonly List<RaycastResult> hits = [];
    private PointerEventData pointer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        Screen.SetSize(1920, 1080);
        var root = new GameObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var system = new GameObject("EventSystem");
        events = system.AddComponent<EventSystem>();
        canvas.UpdateLayout();
        var rects = new List<Engine.Rect>();
        for (var i = 0; i < Panels; i++)
        {
            // Forty columns 48 apart and, by integer division, 25 rows 40 apart: i = 500 gives
            // column 20, row 12, so x = 960 and y = 480.
            var x = i % 40 * 48f;
            var y = i / 40 * 40f;
            var panel = Child(root.Transform, x, y, 44, 36);
            panel.GameObject.AddComponent<Image>();
            var label = Child(panel, 2, 2, 40, 16).GameObject.AddComponent<Label>();
            label.Fonts = new FontSet([BuiltInFontFace.Instance]);
            label.RaycastTarget = false;
            label.Text = "x";
            rects.Add(new Engine.Rect(x, y, 44, 36));
            rects.Add(new Engine.Rect(x + 2, y + 2, 40, 16));
        }
        flat = rects.ToArray();
        // The point falls in panel 500, which spans 960 to 1004 by 480 to 516, but below or above
        // its label, which spans y 482 to 498, so the flat loop counts 1.
        pointer = new PointerEventData(events) { Position = new Vector2(971, 501) };
    }

    [Benchmark(Baseline = true)]
    public int FlatRectangleLoop()
    {
        var found = 0;
        foreach (var r in flat)
            if (r.Contains(pointer.Position)) found++;
        return found;
    }

    [Benchmark]
    public int LayoutAndRaycast()
    {
        canvas.UpdateLayout();
        events.RaycastAll(pointer, hits);
        return hits.Count;
    }

    private static RectTransform Child(Transform parent, float x, float y, float w, float h)
    {
        var rt = new GameObject("e").AddComponent<RectTransform>();
        rt.SetParent(parent, keepWorld: false);
        // With anchors and pivot all at zero, position and size are the plain x, y, w, h that
        // Setup repeats in flat.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
