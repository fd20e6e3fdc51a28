using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;

namespace Zelvo.Bench.UI;

/// <summary>
/// One window frame drawing a screen of 2,000 labels (Latin and Chinese, four sizes) through the engine's UI,
/// against the same frame drawn with one raw text call per label over a prepared font holding every glyph, sampled
/// bilinearly as the engine's glyph atlas is. Runs under a display (the set-up's virtual display will do); the goal
/// is at most 1.1 times the raw frame.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LabelDrawBench
{
    private const int Labels = 2000;
    private static readonly string[] Texts = ["Zelvo 2048", "你好，世界", "Cards & kitchens", "厨师对决"];
    private static readonly int[] Sizes = [14, 20, 28, 40];

    private WindowHost host = null!;
    private Raylib_cs.Font rawFont;
    private readonly List<(string Text, Vector2 At, int Size)> rawLabels = [];

    [GlobalSetup]
    public void Setup()
    {
        host = WindowHost.TryOpen(new WindowOptions { Width = 1280, Height = 720, Title = "labels", Hidden = true, TargetFrameRate = 0 }, out var error)
            ?? throw new InvalidOperationException("The label benchmark needs a display: " + error);
        host.ResetWorld();
        new GameObject("Main Camera").AddComponent<Engine.Rendering.Camera>().BackgroundColor = Color.Black;
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        for (var i = 0; i < Labels; i++)
        {
            var at = new Vector2(i % 20 * 64f, i / 20 * 7f);
            var text = Texts[i % Texts.Length];
            var size = Sizes[i / Texts.Length % Sizes.Length];
            var rt = new GameObject("label").AddComponent<RectTransform>();
            rt.SetParent(root.Transform, keepWorld: false);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(300, 60);
            rt.AnchoredPosition = at;
            var label = rt.GameObject.AddComponent<Label>();
            label.Text = text;
            label.FontSize = size;
            label.RaycastTarget = false;
            rawLabels.Add((text, at, size));
        }
        host.Frame();
        var cjk = FontLocator.CjkFamilies.Select(FontLocator.Match).FirstOrDefault(m => m is not null)
            ?? throw new InvalidOperationException("The label benchmark needs a CJK font.");
        var codepoints = string.Concat(Texts).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        rawFont = Raylib.LoadFontEx(cjk.File, 40, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(rawFont.Texture, TextureFilter.Bilinear);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadFont(rawFont);
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawTextCalls()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var (text, at, size) in rawLabels) Raylib.DrawTextEx(rawFont, text, at, size, 0, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => host.Frame();
}
