/*
 * Renders the meshes, lines and particles that SceneRenderList gathers for a camera. Draw loads
 * the camera's matrices into rlgl, sends meshes through DrawOne and DrawPass, then draws lines and
 * particles over the same depth buffer, and finally pops the projection. One library material
 * serves all mesh passes: DrawPass overwrites its program, texture and colour before drawing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

namespace Engine.Host;

/// <summary>
/// Draws what one camera sees: clears, then the mesh draws in order, each pass of each material with its program,
/// texture, colour, depth test and stencil settings (the materials' "_Stencil…" and "_ColorMask" values).
/// </summary>
internal sealed unsafe class ScenePainter(GpuTextures textures, GpuShaders shaders, GpuMeshes meshes) : IDisposable
{
    /// <summary>
    /// Loaded by the first Draw that has something to show; null Maps means it isn't loaded.
    /// </summary>
    private Raylib_cs.Material drawMaterial;

    public void Draw(Camera camera)
    {
        // Clearing comes before the check for an empty scene, so a camera that sees nothing still
        // clears. Flags other than these two keep what is in the target.
        if (camera.ClearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(GraphicVertices.ToRl(camera.BackgroundColor));
        else if (camera.ClearFlags == CameraClearFlags.Depth) DepthBuffer.Clear();
        var draws = SceneRenderList.Build(camera);
        var lines = SceneRenderList.Lines(camera);
        var particles = SceneRenderList.Particles(camera);
        if (draws.Count == 0 && lines.Count == 0 && particles.Count == 0) return;
        if (drawMaterial.Maps == null) drawMaterial = Raylib.LoadMaterialDefault();
        // Draws what was batched earlier under the matrices it was meant for, before they are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the fourth row, the window library in the fourth
        // column, hence the transpose.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Unlike the projection, the modelview is not pushed; Draw leaves it as identity.
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        if (draws.Exists(d => StencilOf(d.Material) is not null)) StencilBuffer.Clear();
        foreach (var draw in draws) DrawOne(draw);
        foreach (var line in lines) DrawLine(line);
        ParticlePainter.Draw(camera, particles);
        // ParticlePainter returns early without particle systems, leaving the lines batched; they
        // must be drawn before the projection is popped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Frees the draw material's own memory; its programs and textures belong to their caches.</summary>
    public void Dispose()
    {
        if (drawMaterial.Maps == null) return;
        // UnloadMaterial also frees a program or texture that isn't the library's default, so the
        // defaults go in first to keep the caches' own alive.
        drawMaterial.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        drawMaterial.Maps[0].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(drawMaterial);
        drawMaterial = default;
    }

    private static void DrawLine(LineRenderer line)
    {
        var color = GraphicVertices.ToRl(line.Color * (line.SharedMaterial?.Color ?? Rendering.Color.White));
        var points = line.WorldPositions();
        // Joins neighbouring points: four points give three segments, fewer than two give none.
        for (var i = 1; i < points.Length; i++) Raylib.DrawLine3D(points[i - 1], points[i], color);
    }

    private void DrawOne(MeshDraw draw)
    {
        for (var pass = 0; pass < draw.Material.PassCount; pass++) DrawPass(draw, shaders.For(draw.Material.Shader, pass));
    }

    private void DrawPass(MeshDraw draw, Raylib_cs.Shader program)
    {
        drawMaterial.Shader = program;
        // The draw's own block wins over the material, and with neither the library's default
        // texture is used. Colour below follows the same order.
        var texture = draw.Block.GetTexture(Rendering.Material.MainTextureProperty) ?? draw.Material.MainTexture;
        drawMaterial.Maps[0].Texture = new Raylib_cs.Texture2D { Id = texture is null ? Rlgl.GetTextureIdDefault() : textures.Sample(texture), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var color = draw.Block.HasProperty(Rendering.Material.ColorProperty) ? draw.Block.GetColor(Rendering.Material.ColorProperty) : draw.Material.Color;
        drawMaterial.Maps[0].Color = GraphicVertices.ToRl(color);
        GpuShaders.Apply(program, draw.Material, draw.Block);
        DepthBuffer.UseCompare(draw.Material.DepthTest);
        var stencil = StencilOf(draw.Material);
        if (stencil is { } compare) UseStencil(compare, draw.Material);
        Raylib.DrawMesh(meshes.For(draw.Mesh, draw.SubMesh), drawMaterial, Matrix4x4.Transpose(draw.LocalToWorld));
        // Stencil and depth comparison go back after each pass, so the next mesh, and the lines
        // and particles after the meshes, don't inherit them.
        if (stencil is not null) StencilBuffer.Off();
        DepthBuffer.UseCompare(DepthCompare.LessEqual);
    }

    /// <summary>The stencil comparison a material asks for, or null when it does not test the stencil.</summary>
    private static CompareFunction? StencilOf(Rendering.Material material) =>
        material.HasProperty(StencilMaterials.CompareProperty) && (CompareFunction)material.GetInt(StencilMaterials.CompareProperty) is var compare and not CompareFunction.Disabled
            ? compare
            : null;

    private static void UseStencil(CompareFunction compare, Rendering.Material material)
    {
        // A mask the material lacks counts as all eight bits, while one set to 0 stays 0.
        int Mask(string property) => material.HasProperty(property) ? material.GetInt(property) : 0xFF;
        // Colour is held back only when the property exists and is 0; any other value writes all
        // four channels.
        var writesColour = !material.HasProperty(StencilMaterials.ColorMaskProperty) || material.GetInt(StencilMaterials.ColorMaskProperty) != 0;
        StencilBuffer.Test(compare, material.GetInt(StencilMaterials.ReferenceProperty), Mask(StencilMaterials.ReadMaskProperty),
            (StencilOp)material.GetInt(StencilMaterials.OperationProperty), Mask(StencilMaterials.WriteMaskProperty), writesColour);
    }
}
