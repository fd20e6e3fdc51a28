/*
 * Fills one window with a 100 by 100 grid of small images and times drawing it in two ways. Setup
 * opens a hidden window, builds the UI scene in it and records each image's position, so that both
 * benchmarks draw the same layout. One benchmark loops over those positions with direct texture
 * calls, while the other runs a whole host frame over the scene. Both depend on the window opened
 * in Setup and share it until Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Image = Engine.UI.Image;
using Texture2D = Engine.Rendering.Texture2D;

namespace Zelvo.Bench.UI;

/// <summary>
/// One window frame drawing 10,000 UI images of one sprite through the engine's UI, against the same frame drawn
/// with one raw texture call per image of a texture of the same size, sampled bilinearly as the engine's textures are.
/// Runs under a display; the goal is at most 1.15 times the raw frame.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ImageDrawBench
{
    private const int Images = 10_000;

    private WindowHost host = null!;
    private Raylib_cs.Texture2D rawTexture;
    private readonly List<Vector2> positions = [];

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first because the texture loading below needs its graphics context. A
        // frame rate target of 0 leaves frames unpaced, so waiting does not hide the drawing cost.
        host = WindowHost.TryOpen(new WindowOptions { Width = 1280, Height = 720, Title = "images", Hidden = true, TargetFrameRate = 0 }, out var error)
            ?? throw new InvalidOperationException("The image benchmark needs a display: " + error);
        host.ResetWorld();
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.Black;
        var texture = new Texture2D(16, 16);
        var pixels = new Color[16 * 16];
        // Red follows the column and green the row, each from 0 to 1: pixel 35 is column 3, row 2,
        // giving 0.2 and about 0.13.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color(i % 16 / 15f, i / 16 / 15f, 0.5f);
        texture.SetPixels(pixels);
        texture.Apply();
        var sprite = Sprite.Create(texture);
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        for (var i = 0; i < Images; i++)
        {
            // Steps of 1280/100 and 720/100 spread the grid over the window; image 250 is column
            // 50, row 2, at (640, 14.4). Images are 16 wide, so neighbours overlap.
            var at = new Vector2(i % 100 * 12.8f, i / 100 * 7.2f);
            var rt = new GameObject("image").AddComponent<RectTransform>();
            rt.SetParent(root.Transform, keepWorld: false);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(16, 16);
            rt.AnchoredPosition = at;
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            positions.Add(at);
        }
        // Runs one frame here so that first-frame work stays out of the measurements.
        host.Frame();
        var raw = Raylib.GenImageColor(16, 16, Raylib_cs.Color.White);
        rawTexture = Raylib.LoadTextureFromImage(raw);
        Raylib.SetTextureFilter(rawTexture, TextureFilter.Bilinear);
        Raylib.UnloadImage(raw);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The texture is released while the window that owns its graphics context is still open.
        Raylib.UnloadTexture(rawTexture);
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawTextureCalls()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var at in positions) Raylib.DrawTextureV(rawTexture, at, Raylib_cs.Color.White);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => host.Frame();
}
