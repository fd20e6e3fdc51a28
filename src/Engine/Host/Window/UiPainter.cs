using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Host;

/// <summary>
/// Draws UI graphics in their order: meshes as textured triangles, labels glyph by glyph. Graphics clip to the
/// rectangles of the masks above them. Each active mask also writes its bit (one per mask depth) into the stencil
/// buffer over its shape while its subtree draws; graphics whose material asks for a stencil comparison other
/// than the masked one's (equal) are tested against those bits instead of clipped.
/// </summary>
internal sealed class UiPainter(GpuTextures textures, GpuShaders shaders, FontAtlases fonts)
{
    private const int Triangles = 0x0004;
    private const int Quads = 0x0007;

    // Graphics share a batch while the material stays the same. rlgl starts a new draw with the default texture
    // whenever the primitive changes, so a texture is set after starting triangles; a texture change between two
    // meshes needs a new batch, since the draw it would open keeps the old primitive.
    private bool lastWasMesh;
    private Engine.Rendering.Material? batchMaterial;
    private uint batchTexture;
    private Raylib_cs.Shader? program;
    private readonly List<(Mask Mask, int Depth)> masks = [];
    private bool stencilTesting;

    /// <summary>Asks the font atlases for every glyph the labels will draw.</summary>
    public void Prepare(IEnumerable<OrderedGraphic> graphics)
    {
        foreach (var entry in graphics)
        {
            if (entry.Graphic is not Label label) continue;
            var scale = label.Transform.LossyScale.X;
            foreach (var glyph in label.Glyphs)
                if (glyph.IsVisible) fonts.Want(glyph.Face, glyph.Style.Size * scale, glyph.Codepoint);
        }
    }

    public void Draw(IEnumerable<OrderedGraphic> graphics)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        StencilBuffer.Clear();
        Rect? scissor = null;
        foreach (var entry in graphics)
        {
            var graphic = entry.Graphic;
            LeaveMasksAbove(graphic);
            var material = graphic.GetModifiedMaterial(graphic.Material);
            var stencil = StencilComparison(material);
            if (graphic.GetComponent<Mask>() is { } mask && mask.IsActive())
            {
                EnterMask(mask, graphic, entry.SortingCanvas);
                if (!mask.ShowMaskGraphic) continue;
            }
            var clip = stencil is null ? (graphic as MaskableGraphic)?.ClipRect() : null;
            if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            if (clip != scissor)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                scissor = clip;
                lastWasMesh = false;
            }
            UseStencil(stencil, material);
            if (graphic is Label label) DrawLabel(label);
            else DrawMesh(graphic, material);
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor is not null) Raylib.EndScissorMode();
        while (masks.Count > 0) LeaveMask();
        UseStencil(null, null);
        UseProgram(null);
        lastWasMesh = false;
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
            var at = toScreen(new Vector2(g.X, g.Top)) + BuiltInCentring(g, font, size);
            var color = ToRl(g.Style.Color * tint);
            Raylib.DrawTextCodepoint(font, g.Codepoint, at, size, color);
            if (g.Style.Bold) Raylib.DrawTextCodepoint(font, g.Codepoint, at + new Vector2(Math.Max(1, size / 24), 0), size, color);
        }
    }

    /// <summary>
    /// The built-in font's glyphs are narrower than the fixed cell the layout gives them: each is centred in
    /// its cell, so letters stand evenly spaced.
    /// </summary>
    private static Vector2 BuiltInCentring(PlacedGlyph glyph, Font font, float size)
    {
        if (glyph.Face.FilePath is not null || font.BaseSize == 0) return Vector2.Zero;
        var drawn = Raylib.GetGlyphAtlasRec(font, glyph.Codepoint).Width * size / font.BaseSize;
        return new Vector2((glyph.Face.Advance(glyph.Codepoint, size) - drawn) / 2, 0);
    }

    private void DrawLabel(Label label)
    {
        if (UseProgram(shaders.For(ShaderRegistry.UI))) batchMaterial = null;
        lastWasMesh = false;
        var rect = label.RectTransform.Rect;
        var matrix = label.Transform.LocalToWorldMatrix;
        var scale = label.Transform.LossyScale.X;
        DrawGlyphs(label.Glyphs, p => Project(new Vector2(rect.X + p.X, rect.Y + p.Y), matrix), scale, label.TintColor);
    }

    /// <summary>The comparison a material asks for when it is not the masked graphics' equal (which clip by rectangle).</summary>
    private static CompareFunction? StencilComparison(Engine.Rendering.Material material)
    {
        if (!material.HasProperty(StencilMaterials.CompareProperty)) return null;
        var compare = (CompareFunction)material.GetInt(StencilMaterials.CompareProperty);
        return compare is CompareFunction.Equal or CompareFunction.Disabled ? null : compare;
    }

    /// <summary>Tests the stencil as the material asks, or stops testing; the batch restarts only when that changes.</summary>
    private void UseStencil(CompareFunction? compare, Engine.Rendering.Material? material)
    {
        if (compare is { } c && material is not null)
        {
            StencilBuffer.Test(c, material.GetInt(StencilMaterials.ReferenceProperty), material.GetInt(StencilMaterials.ReadMaskProperty),
                (StencilOp)material.GetInt(StencilMaterials.OperationProperty), material.GetInt(StencilMaterials.WriteMaskProperty));
            stencilTesting = true;
        }
        else if (stencilTesting)
        {
            StencilBuffer.Off();
            stencilTesting = false;
        }
        else
            return;
        lastWasMesh = false;
        batchMaterial = null;
    }

    /// <summary>Sets the mask's bit over its shape where every mask above it has set theirs.</summary>
    private void EnterMask(Mask mask, Graphic graphic, Canvas sortingCanvas)
    {
        var depth = MaskUtilities.GetStencilDepth(mask.Transform, sortingCanvas);
        if (depth >= 8) return;
        var below = (1 << depth) - 1;
        StencilBuffer.Test(depth == 0 ? CompareFunction.Always : CompareFunction.Equal, below | 1 << depth, below, StencilOp.Replace, 1 << depth, writeColor: false);
        stencilTesting = true;
        DrawShape(graphic);
        masks.Add((mask, depth));
        UseStencil(null, null);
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
        StencilBuffer.Test(CompareFunction.Always, 0, 0xFF, StencilOp.Zero, 1 << depth, writeColor: false);
        stencilTesting = true;
        DrawShape(graphic);
        UseStencil(null, null);
    }

    private void DrawShape(Graphic graphic)
    {
        DrawMesh(graphic, Graphic.DefaultMaterial);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawMesh(Graphic graphic, Engine.Rendering.Material material)
    {
        var mesh = graphic.Mesh;
        if (mesh.CurrentIndexCount == 0) return;
        var vertices = mesh.VertexSpan;
        var indices = mesh.IndexSpan;
        var quads = IsQuadList(indices);
        var texture = textures.Sample(graphic.MainTexture);
        var drawn = quads ? indices.Length / 6 * 4 : indices.Length;
        if (material != batchMaterial || (lastWasMesh && texture != batchTexture) || Rlgl.CheckRenderBatchLimit(drawn))
        {
            Rlgl.DrawRenderBatchActive();
            var materialProgram = shaders.For(material.Shader);
            UseProgram(materialProgram);
            GpuShaders.Apply(materialProgram, material);
            batchMaterial = material;
        }
        (batchTexture, lastWasMesh) = (texture, true);
        var matrix = graphic.Transform.LocalToWorldMatrix;
        var tint = graphic.TintColor;
        Rlgl.Begin(quads ? Quads : Triangles);
        Rlgl.SetTexture(texture);
        if (quads)
        {
            for (var q = 0; q < indices.Length; q += 6)
                for (var corner = 0; corner < 4; corner++) Emit(vertices[indices[q] + corner], matrix, tint);
        }
        else
        {
            foreach (var index in indices) Emit(vertices[index], matrix, tint);
        }
        Rlgl.End();
    }

    /// <summary>Whether the indices are whole quads as <see cref="VertexHelper.AddQuad"/> lays them out, so four corners draw each.</summary>
    private static bool IsQuadList(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 6 != 0) return false;
        for (var q = 0; q < indices.Length; q += 6)
        {
            var s = indices[q];
            if (indices[q + 1] != s + 1 || indices[q + 2] != s + 2 || indices[q + 3] != s + 2 || indices[q + 4] != s + 3 || indices[q + 5] != s)
                return false;
        }
        return true;
    }

    private static void Emit(in UIVertex vertex, in Matrix4x4 matrix, Color tint)
    {
        VertexCalls.Color(ToRl(vertex.Color * tint));
        VertexCalls.TexCoord(vertex.UV.X, vertex.UV.Y);
        VertexCalls.Vertex(
            vertex.Position.X * matrix.M11 + vertex.Position.Y * matrix.M21 + matrix.M41,
            vertex.Position.X * matrix.M12 + vertex.Position.Y * matrix.M22 + matrix.M42);
    }

    /// <summary>Switches the program (which draws what is batched); true when it changed.</summary>
    private bool UseProgram(Raylib_cs.Shader? next)
    {
        if (next?.Id == program?.Id) return false;
        if (next is { } shader) Raylib.BeginShaderMode(shader);
        else Raylib.EndShaderMode();
        program = next;
        return true;
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 matrix)
    {
        var world = Vector3.Transform(new Vector3(local, 0), matrix);
        return new Vector2(world.X, world.Y);
    }

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
