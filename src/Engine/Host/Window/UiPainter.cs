using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Rendering.Color;
using RlShader = Raylib_cs.Shader;

namespace Engine.Host;

/// <summary>
/// Draws UI graphics in their order from what each graphic's cache holds: its vertices in screen pixels, made again
/// only when its transform, mesh, tint or the glyph atlas changed. Graphics of one program, material and texture in a
/// row draw as one batch. Graphics clip to the rectangles of the masks above them. Each active mask also writes its
/// bit (one per mask depth) into the stencil buffer over its shape while its subtree draws; graphics whose material
/// asks for a stencil comparison other than the masked one's (equal) are tested against those bits instead of clipped.
/// </summary>
internal sealed class UiPainter(GpuTextures textures, GpuShaders shaders, FontAtlases fonts) : IDisposable
{
    private readonly QuadBatch batch = new();
    private readonly GraphicVertices vertices = new(fonts);
    private readonly List<(Mask Mask, int Depth)> masks = [];
    private RlShader batchProgram;
    private Engine.Rendering.Material? batchMaterial;
    private uint batchTexture;
    private bool stencilTesting;
    private bool stencilCleared;

    // What the last graphic's material and texture resolved to; graphics in a row mostly share both. Kept for one
    // pass only, since materials and textures may change between passes.
    private Engine.Rendering.Material? knownMaterial;
    private RlShader knownProgram;
    private CompareFunction? knownStencil;
    private Texture? knownTexture;
    private uint knownTextureId;

    /// <summary>Asks the font atlases for the glyphs of labels whose text or size changed since they were last asked for.</summary>
    public void Prepare(IReadOnlyList<OrderedGraphic> graphics)
    {
        foreach (var entry in graphics)
        {
            if (entry.Graphic is not Label label) continue;
            var cache = GraphicDrawCache.For(label);
            if (cache.PreparedStamp == label.Transform.ChangeStamp && !label.IsMeshDirty && cache.PreparedMeshVersion == label.MeshVersion) continue;
            var glyphs = label.Glyphs;
            var scale = label.Transform.LossyScale.X;
            foreach (var glyph in glyphs)
                if (glyph.IsVisible) fonts.Want(glyph.Face, glyph.Style.Size * scale, glyph.Codepoint);
            (cache.PreparedStamp, cache.PreparedMeshVersion) = (label.Transform.ChangeStamp, label.MeshVersion);
        }
    }

    /// <summary>Draws the graphics of overlay canvases (no camera) or of the camera canvases that use <paramref name="camera"/>.</summary>
    public void Draw(IReadOnlyList<OrderedGraphic> graphics, Camera? camera)
    {
        Rect? scissor = null;
        Canvas? canvas = null;
        var onThis = false;
        var started = false;
        foreach (var entry in graphics)
        {
            if (!ReferenceEquals(entry.SortingCanvas, canvas))
            {
                canvas = entry.SortingCanvas;
                onThis = DrawsWith(canvas, camera);
            }
            if (!onThis) continue;
            if (!started)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthTest();
                stencilCleared = false;
                knownMaterial = null;
                knownTexture = null;
                started = true;
            }
            var graphic = entry.Graphic;
            var cache = GraphicDrawCache.For(graphic);
            cache.FollowHierarchy(graphic);
            LeaveMasksAbove(graphic);
            var material = graphic.GetModifiedMaterial(graphic.Material);
            var stencil = Resolve(material);
            if (cache.OwnMask is { } mask)
            {
                EnterMask(mask, graphic, entry.SortingCanvas);
                if (!mask.ShowMaskGraphic) continue;
            }
            var clip = stencil is null && graphic is MaskableGraphic maskable ? cache.ClipRect(maskable) : null;
            if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            if (clip != scissor)
            {
                Flush();
                if (scissor is not null) Raylib.EndScissorMode();
                if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                scissor = clip;
            }
            UseStencil(stencil, material);
            if (graphic is Label label) AddLabel(label, cache);
            else AddMesh(graphic, cache, material);
        }
        if (!started) return;
        Flush();
        if (scissor is not null) Raylib.EndScissorMode();
        while (masks.Count > 0) LeaveMask();
        UseStencil(null, null);
        batchMaterial = null;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws glyphs placed from a top-left corner in screen pixels.</summary>
    public void DrawGlyphs(IEnumerable<PlacedGlyph> glyphs, Func<Vector2, Vector2> toScreen, float scale, Color tint)
    {
        foreach (var g in glyphs)
        {
            if (!g.IsVisible) continue;
            var size = g.Style.Size * scale;
            var font = fonts.For(g.Face, size);
            var at = toScreen(new Vector2(g.X, g.Top)) + GraphicVertices.BuiltInCentring(g, font, size);
            var color = GraphicVertices.ToRl(g.Style.Color * tint);
            Raylib.DrawTextCodepoint(font, g.Codepoint, at, size, color);
            if (g.Style.Bold) Raylib.DrawTextCodepoint(font, g.Codepoint, at + new Vector2(Math.Max(1, size / 24), 0), size, color);
        }
    }

    public void Dispose() => batch.Dispose();

    private static bool DrawsWith(Canvas sortingCanvas, Camera? camera) =>
        sortingCanvas.RootCanvas is { RenderMode: RenderMode.ScreenSpaceCamera, WorldCamera: { } used } ? used == camera : camera is null;

    private void AddLabel(Label label, GraphicDrawCache cache)
    {
        if (!cache.IsCurrent(label, fonts.Version))
        {
            vertices.FromLabel(label, cache);
            Remember(label, cache, fonts.Version);
        }
        var program = shaders.For(ShaderRegistry.UI);
        foreach (var (texture, start, count) in cache.Runs)
        {
            Use(program, null, texture);
            batch.Add(cache.Vertices.AsSpan(start, count));
        }
    }

    private void AddMesh(Graphic graphic, GraphicDrawCache cache, Engine.Rendering.Material material)
    {
        if (!cache.IsCurrent(graphic, 0))
        {
            GraphicVertices.FromMesh(graphic, cache);
            Remember(graphic, cache, 0);
        }
        AddVertices(cache, material, Sample(graphic.MainTexture));
    }

    private void AddVertices(GraphicDrawCache cache, Engine.Rendering.Material material, uint texture)
    {
        if (cache.VertexCount == 0) return;
        Resolve(material);
        Use(knownProgram, material, texture);
        batch.Add(cache.Vertices.AsSpan(0, cache.VertexCount));
    }

    private static void Remember(Graphic graphic, GraphicDrawCache cache, int atlasVersion)
    {
        cache.Stamp = graphic.Transform.ChangeStamp;
        cache.MeshVersion = graphic.MeshVersion;
        cache.Tint = graphic.TintColor;
        cache.AtlasVersion = atlasVersion;
    }

    /// <summary>Goes on with the batch while program, material and texture stay; otherwise draws it and starts one with these.</summary>
    private void Use(RlShader program, Engine.Rendering.Material? material, uint texture)
    {
        if (program.Id == batchProgram.Id && ReferenceEquals(material, batchMaterial) && texture == batchTexture && batch.VertexCount > 0) return;
        Flush();
        if (material is not null && (!ReferenceEquals(material, batchMaterial) || program.Id != batchProgram.Id)) GpuShaders.Apply(program, material);
        (batchProgram, batchMaterial, batchTexture) = (program, material, texture);
    }

    private void Flush() => batch.Draw(batchProgram, batchTexture);

    /// <summary>Looks the material's program and stencil comparison up, unless it is the one looked up last.</summary>
    private CompareFunction? Resolve(Engine.Rendering.Material material)
    {
        if (!ReferenceEquals(material, knownMaterial))
            (knownMaterial, knownProgram, knownStencil) = (material, shaders.For(material.Shader), StencilComparison(material));
        return knownStencil;
    }

    private uint Sample(Texture texture)
    {
        if (!ReferenceEquals(texture, knownTexture)) (knownTexture, knownTextureId) = (texture, textures.Sample(texture));
        return knownTextureId;
    }

    /// <summary>The comparison a material asks for when it is not the masked graphics' equal (which clip by rectangle).</summary>
    private static CompareFunction? StencilComparison(Engine.Rendering.Material material)
    {
        if (!material.HasProperty(StencilMaterials.CompareProperty)) return null;
        var compare = (CompareFunction)material.GetInt(StencilMaterials.CompareProperty);
        return compare is CompareFunction.Equal or CompareFunction.Disabled ? null : compare;
    }

    /// <summary>Tests the stencil as the material asks, or stops testing; what is batched draws first when that changes.</summary>
    private void UseStencil(CompareFunction? compare, Engine.Rendering.Material? material)
    {
        if (compare is { } c && material is not null)
        {
            Flush();
            ClearStencilOnce();
            StencilBuffer.Test(c, material.GetInt(StencilMaterials.ReferenceProperty), material.GetInt(StencilMaterials.ReadMaskProperty),
                (StencilOp)material.GetInt(StencilMaterials.OperationProperty), material.GetInt(StencilMaterials.WriteMaskProperty));
            stencilTesting = true;
        }
        else if (stencilTesting)
        {
            Flush();
            StencilBuffer.Off();
            stencilTesting = false;
        }
    }

    /// <summary>Sets the mask's bit over its shape where every mask above it has set theirs.</summary>
    private void EnterMask(Mask mask, Graphic graphic, Canvas sortingCanvas)
    {
        var depth = MaskUtilities.GetStencilDepth(mask.Transform, sortingCanvas);
        if (depth >= 8) return;
        var below = (1 << depth) - 1;
        Flush();
        ClearStencilOnce();
        StencilBuffer.Test(depth == 0 ? CompareFunction.Always : CompareFunction.Equal, below | 1 << depth, below, StencilOp.Replace, 1 << depth, writeColor: false);
        stencilTesting = true;
        DrawShape(graphic);
        masks.Add((mask, depth));
        UseStencil(null, null);
    }

    /// <summary>Clears the stencil before the pass first writes or tests it, so a pass without masks leaves it alone.</summary>
    private void ClearStencilOnce()
    {
        if (stencilCleared) return;
        StencilBuffer.Clear();
        stencilCleared = true;
    }

    private void LeaveMasksAbove(Graphic graphic)
    {
        while (masks.Count > 0 && (!EngineObject.IsAlive(masks[^1].Mask) || !graphic.Transform.IsChildOf(masks[^1].Mask.Transform))) LeaveMask();
    }

    /// <summary>Clears the innermost mask's bit over its shape.</summary>
    private void LeaveMask()
    {
        var (mask, depth) = masks[^1];
        masks.RemoveAt(masks.Count - 1);
        if (!EngineObject.IsAlive(mask) || mask.Graphic is not { } graphic) return;
        Flush();
        StencilBuffer.Test(CompareFunction.Always, 0, 0xFF, StencilOp.Zero, 1 << depth, writeColor: false);
        stencilTesting = true;
        DrawShape(graphic);
        UseStencil(null, null);
    }

    /// <summary>Draws the graphic's mesh with the default material (a label's mesh too: a quad over each character).</summary>
    private void DrawShape(Graphic graphic)
    {
        if (graphic is Label)
        {
            var shape = new GraphicDrawCache();
            GraphicVertices.FromMesh(graphic, shape);
            AddVertices(shape, Graphic.DefaultMaterial, Sample(graphic.MainTexture));
        }
        else AddMesh(graphic, GraphicDrawCache.For(graphic), Graphic.DefaultMaterial);
        Flush();
    }
}
