using Engine.Rendering;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Runs the engine in a desktop window. Each frame: the window's input, size, focus and minimised state are fed
/// in as the frame's input step, the scene is drawn in its render step (see the frame loop for the order), and
/// the immediate-mode GUI's text is drawn over it after the GUI pass. Focus changes reach
/// behaviours as application focus, minimising as application pause, and closing the window (or
/// <see cref="Application.Quit"/>) as application quit. One window per process.
/// </summary>
public sealed class WindowHost : IDisposable
{
    [ProcessWide("one window per process; it outlives the worlds run in it")]
    private static bool open;
    private readonly WindowOptions options;
    private readonly FramePainter painter = new();
    private bool focused = true;
    private bool minimised;
    private int appliedFrameRate = -2;
    private bool disposed;

    private WindowHost(WindowOptions options)
    {
        this.options = options;
        PictureLoaders.Register();
        ResetWorld();
    }

    /// <summary>Replaces what the window reports for the input of the coming frames (tests); null uses the window.</summary>
    internal Action? InputOverride { get; set; }

    public int FrameCount { get; private set; }

    /// <summary>Opens the window; null with the reason when no display can be opened.</summary>
    public static WindowHost? TryOpen(WindowOptions options, out string? error)
    {
        if (open) throw new InvalidOperationException("A window is already open; the window back end opens one per process.");
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentOutOfRangeException(nameof(options), "The window needs a positive size.");
        using var display = DisplayHold.TryOpen(out error);
        if (display is null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Hidden) flags = ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "The window could not be opened.";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!ButtonEvents.Install())
            EngineConsole.LogWarning("Mouse buttons are sampled once per frame: the window library offers no hook for its button events, so clicks shorter than a frame can be missed.");
        SystemInfo.UseGraphics(GlFacts.Read());
        open = true;
        return new WindowHost(options);
    }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="frames"/> ran; then saves the screenshot if asked.</summary>
    public void Run(int? frames = null, string? screenshotPath = null)
    {
        while ((frames is null || FrameCount < frames) && !Raylib.WindowShouldClose() && !Application.IsQuitRequested)
            Frame(screenshotPath is not null && frames is not null && FrameCount == frames - 1 ? screenshotPath : null);
    }

    /// <summary>Runs one frame; with <paramref name="screenshotPath"/> the drawn frame is saved there as a PNG.</summary>
    public void Frame(string? screenshotPath = null)
    {
        DrawFrame();
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        EndFrame();
    }

    /// <summary>Runs one frame and returns what it drew (top row first, as on screen), as a texture.</summary>
    public Engine.Rendering.Texture2D CaptureFrame()
    {
        DrawFrame();
        var shot = Capture();
        EndFrame();
        return shot;
    }

    /// <summary>Resizes the window as a user dragging its edge would; the next frame takes the new size.</summary>
    internal void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Starts the engine afresh in this window: no objects, a new clock (tests share one window this way).</summary>
    internal void ResetWorld()
    {
        EngineWorld.Reset(new SystemClock());
        FrameLoop.AddInputHook(FeedInput);
        FrameLoop.AddRenderHook(painter.PaintScene);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        InputOverride = null;
    }

    /// <summary>Ends the run: behaviours hear application quit, the quitting event is raised, and the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        BehaviourLists.ApplicationQuit.Run(new QuitCall());
        Application.NotifyQuitting();
        painter.Dispose();
        Raylib.CloseWindow();
        open = false;
    }

    private void FeedInput()
    {
        WindowInput.Feed();
        InputOverride?.Invoke();
        var nowFocused = Raylib.IsWindowFocused() || options.Hidden;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            BehaviourLists.ApplicationFocus.Run(new FocusCall(focused));
        }
        var nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            BehaviourLists.ApplicationPause.Run(new PauseCall(minimised));
        }
    }

    /// <summary>Runs the frame loop and the immediate-mode GUI pass into a frame that is not yet shown.</summary>
    private void DrawFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ApplyFrameRate();
        Raylib.BeginDrawing();
        FrameLoop.RunFrame();
        painter.PaintGui();
    }

    private void EndFrame()
    {
        Raylib.EndDrawing();
        FrameCount++;
    }

    private void ApplyFrameRate()
    {
        var rate = FrameRateManager.RateFor(options.TargetFrameRate ?? (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60));
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    private static unsafe Engine.Rendering.Texture2D Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var shot = new Engine.Rendering.Texture2D(image.Width, image.Height);
            var topFirst = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            shot.SetRawTextureData(Engine.Rendering.Texture2D.FlipRows(topFirst, image.Width, image.Height));
            return shot;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void SaveScreenshot(string path)
    {
        var png = Capture().EncodeToPNG();
        AtomicFile.Write(path, stream => stream.Write(png));
    }
}
