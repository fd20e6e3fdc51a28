using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Host;

/// <summary>
/// Draws one frame from the managed scene. In the frame loop's render step: each camera in depth order (into its
/// target texture when it has one) with the camera canvases that use it, then the overlay canvases. After the
/// immediate-mode GUI pass: that pass's text. While the render pipeline is active, each camera draws its scene
/// into a colour target at its scaled size, the pipeline's passes work on that, and the result is stretched
/// over the camera's target; at render scale 1 the picture goes straight to the camera's target where its passes
/// leave that possible (see <see cref="ColourUse"/> and <see cref="CameraPicture"/>).
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly GpuShaders shaders = new();
    private readonly GpuMeshes meshes = new();
    private readonly FontAtlases fonts = new();
    private readonly UiPainter ui;
    private readonly ScenePainter scene;
    private readonly GpuTargets targets = new();
    private readonly GpuCommandExecutor executor;
    private readonly ConditionalWeakTable<Camera, ColourUse> colourUses = new();

    public FramePainter()
    {
        ui = new UiPainter(textures, shaders, fonts);
        scene = new ScenePainter(textures, shaders, meshes);
        executor = new GpuCommandExecutor(textures, shaders, targets);
    }

    public void PaintScene()
    {
        textures.Collect();
        meshes.Collect();
        Canvas.UpdateAllLayouts();
        var order = UIDrawOrder.Current();
        ui.Prepare(order);
        fonts.Load();

        var cameras = Camera.AllCameras;
        if (cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (RenderPipeline.IsActive) PaintThroughPipeline(cameras, order);
        else PaintDirect(cameras, order);
        ui.Draw(order, camera: null);
        Rlgl.DrawRenderBatchActive();
    }

    private void PaintThroughPipeline(IReadOnlyList<Camera> cameras, IReadOnlyList<OrderedGraphic> order)
    {
        foreach (var camera in cameras)
        {
            var frame = RenderPipeline.FrameFor(camera);
            var final = camera.TargetTexture is { } texture ? new Surface(textures.Target(texture)) : Surface.Window;
            var colour = targets.Get(frame.ScaledWidth, frame.ScaledHeight, FilterMode.Bilinear);
            var keepsPicture = camera.ClearFlags != CameraClearFlags.SolidColor;
            var use = colourUses.GetOrCreateValue(camera);
            var sameSize = frame.ScaledWidth == final.Width && frame.ScaledHeight == final.Height;
            var straight = sameSize && use.Known && !use.ColourRead && !use.FinalRead;
            if (straight)
            {
                final.Begin();
                if (keepsPicture) DepthBuffer.Clear();
                scene.Draw(camera);
                final.End();
            }
            else
            {
                if (keepsPicture) TargetCopy.Copy(final, new Surface(colour));
                Raylib.BeginTextureMode(colour);
                if (keepsPicture) DepthBuffer.Clear();
                scene.Draw(camera);
                Raylib.EndTextureMode();
            }
            executor.Begin(colour, final, drawnInFinal: straight, writeThrough: use.Known && !use.FinalRead);
            RenderPipeline.RenderCamera(frame, executor);
            executor.Picture.Show();
            use.Learn(executor.Picture);
            final.Begin();
            ui.Draw(order, camera);
            final.End();
            targets.Return(colour);
            if (camera.TargetTexture is { } drawn) textures.ReadBack(drawn);
        }
    }

    /// <summary>
    /// How a camera's passes used its picture last frame: a camera whose passes read neither its colour target nor
    /// its final target draws straight into the final one, and one whose passes read only the colour target has
    /// their last write go straight into the final one. A camera's first frame keeps to the colour target.
    /// </summary>
    private sealed class ColourUse
    {
        public bool Known { get; private set; }
        public bool ColourRead { get; private set; }
        public bool FinalRead { get; private set; }

        public void Learn(CameraPicture picture) => (Known, ColourRead, FinalRead) = (true, picture.ColourRead, picture.FinalRead);
    }

    private void PaintDirect(IReadOnlyList<Camera> cameras, IReadOnlyList<OrderedGraphic> order)
    {
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { } target)
            {
                Raylib.BeginTextureMode(textures.Target(target));
                scene.Draw(camera);
                ui.Draw(order, camera);
                Raylib.EndTextureMode();
                textures.ReadBack(target);
            }
            else
            {
                scene.Draw(camera);
                ui.Draw(order, camera);
            }
        }
    }

    public void PaintGui()
    {
        var gui = LayOutGui();
        // Every visible glyph is requested before the single load, since a load repacks the atlas
        // and replaces its texture.
        foreach (var (_, glyphs) in gui)
            foreach (var g in glyphs.Where(g => g.IsVisible)) fonts.Want(g.Face, g.Style.Size, g.Codepoint);
        fonts.Load();
        foreach (var (command, glyphs) in gui)
            ui.DrawGlyphs(glyphs, p => new Vector2(command.Rect.X + p.X, command.Rect.Y + p.Y), 1, Rendering.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        ui.Dispose();
        scene.Dispose();
        targets.Dispose();
        textures.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        fonts.Dispose();
    }

    /// <summary>
    /// Made into a list because PaintGui walks it twice, and layout should run once. Rich text is
    /// off, so tags show as typed.
    /// </summary>
    private static List<(GuiCommand Command, List<PlacedGlyph> Glyphs)> LayOutGui() =>
        GUI.Commands.Select(c => (c, TextLayout.Layout(
            RichText.Parse(c.Text, new TextStyle(c.Color, false, c.FontSize), richText: false),
            FontSet.Default, c.Rect.Width, c.Rect.Height, TextAnchor.UpperLeft, wrap: false))).ToList();
}
