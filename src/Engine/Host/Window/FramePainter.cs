using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Host;

/// <summary>
/// Draws one frame from the managed scene. In the frame loop's render step: each camera in depth order (into its
/// target texture when it has one) with the camera canvases that use it, then the overlay canvases. After the
/// immediate-mode GUI pass: that pass's text.
/// </summary>
internal sealed class FramePainter : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly GpuShaders shaders = new();
    private readonly GpuMeshes meshes = new();
    private readonly FontAtlases fonts = new();
    private readonly UiPainter ui;
    private readonly ScenePainter scene;

    public FramePainter()
    {
        ui = new UiPainter(textures, shaders, fonts);
        scene = new ScenePainter(textures, shaders, meshes);
    }

    public void PaintScene()
    {
        textures.Collect();
        meshes.Collect();
        Canvas.UpdateAllLayouts();
        var order = UIDrawOrder.Collect();
        ui.Prepare(order);
        fonts.Load();

        var cameras = Camera.AllCameras;
        if (cameras.Count == 0) Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var camera in cameras)
        {
            var onCamera = order.Where(o => o.Graphic.Canvas?.RootCanvas is { RenderMode: RenderMode.ScreenSpaceCamera } c && c.WorldCamera == camera);
            if (camera.TargetTexture is { } target)
            {
                Raylib.BeginTextureMode(textures.Target(target));
                scene.Draw(camera);
                ui.Draw(onCamera);
                Raylib.EndTextureMode();
                textures.ReadBack(target);
            }
            else
            {
                scene.Draw(camera);
                ui.Draw(onCamera);
            }
        }
        ui.Draw(order.Where(o => o.Graphic.Canvas?.RootCanvas is not { RenderMode: RenderMode.ScreenSpaceCamera, WorldCamera: not null }));
        Rlgl.DrawRenderBatchActive();
    }

    public void PaintGui()
    {
        var gui = LayOutGui();
        foreach (var (_, glyphs) in gui)
            foreach (var g in glyphs.Where(g => g.IsVisible)) fonts.Want(g.Face, g.Style.Size, g.Codepoint);
        fonts.Load();
        foreach (var (command, glyphs) in gui)
            ui.DrawGlyphs(glyphs, p => new Vector2(command.Rect.X + p.X, command.Rect.Y + p.Y), 1, Rendering.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        scene.Dispose();
        textures.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        fonts.Dispose();
    }

    private static List<(GuiCommand Command, List<PlacedGlyph> Glyphs)> LayOutGui() =>
        GUI.Commands.Select(c => (c, TextLayout.Layout(
            RichText.Parse(c.Text, new TextStyle(c.Color, false, c.FontSize), richText: false),
            FontSet.Default, c.Rect.Width, c.Rect.Height, TextAnchor.UpperLeft, wrap: false))).ToList();
}
