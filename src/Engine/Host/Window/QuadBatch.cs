/*
 * Stages vertices in a managed array and sends them to the GPU when Draw is called. Add only
 * copies; Draw uploads the array, sets the program's uniforms and issues indexed draws, then
 * resets the count so the array's memory is reused. GL objects are made on the first Draw that has
 * vertices, so Add needs no GL context but Draw and Dispose do. The index buffer never changes,
 * because the corner pattern is the same for any quad.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Engine.Host;

/// <summary>
/// Quads of one program and texture gathered into one vertex buffer and drawn with one call (in runs of as many quads
/// as 16-bit indices reach). Vertices come four to a quad, in order around it; a triangle comes as a quad whose last
/// two corners are the same. Drawing uses the window library's current matrices and the GL state as it is (blending,
/// scissor, stencil), so what is drawn matches the library's own batches.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>
    /// 16384 quads have 65536 vertices, so the highest index is 65535, the largest a ushort holds.
    /// </summary>
    private const int QuadsPerRun = 16384;
    private const int Float = 0x1406;
    private const int UnsignedByte = 0x1401;
    private const uint PositionAttribute = 0;
    private const uint TexCoordAttribute = 1;
    private const uint ColorAttribute = 3;

    private ScreenVertex[] staged = new ScreenVertex[4 * 1024];
    private int count;
    private uint vertexArray;
    private uint vertexBuffer;
    private uint indexBuffer;
    /// <summary>
    /// Size of the vertex buffer in bytes, not in vertices.
    /// </summary>
    private int capacity;

    public int VertexCount => count;

    public void Add(ReadOnlySpan<ScreenVertex> vertices)
    {
        // Grows to at least double, or to the exact need if larger: 4000 staged plus 200 new
        // exceeds 4096, so the array becomes 8192.
        if (count + vertices.Length > staged.Length)
            Array.Resize(ref staged, Math.Max(staged.Length * 2, count + vertices.Length));
        vertices.CopyTo(staged.AsSpan(count));
        count += vertices.Length;
    }

    /// <summary>Draws what was added with the program and texture, then starts empty.</summary>
    public void Draw(RlShader program, uint texture)
    {
        if (count == 0) return;
        // What the library has batched was asked for earlier, so it must reach the target before
        // these quads.
        Rlgl.DrawRenderBatchActive();
        Upload();
        Rlgl.EnableShader(program.Id);
        SetUniforms(program);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(vertexBuffer);
        for (var first = 0; first < count / 4; first += QuadsPerRun)
        {
            // Indices start from 0 in each run, so the attributes move instead. With 20000 quads,
            // the second run starts 16384 * 4 * 20 = 1310720 bytes in and draws the remaining 3616
            // quads.
            PointAttributes(first * 4 * ScreenVertex.Size);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerRun, count / 4 - first) * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        count = 0;
    }

    public void Dispose()
    {
        if (vertexArray != 0) Rlgl.UnloadVertexArray(vertexArray);
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        if (indexBuffer != 0) Rlgl.UnloadVertexBuffer(indexBuffer);
        // Zeroed ids make a second Dispose do nothing and let a later Draw create the objects
        // again.
        vertexArray = vertexBuffer = indexBuffer = 0;
        capacity = 0;
    }

    private static void SetUniforms(RlShader program)
    {
        // Raymath applies the left matrix first: modelview, then projection.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var locations = program.Locs;
        if (locations == null) return;
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private void Upload()
    {
        if (vertexArray == 0) CreateArray();
        var bytes = count * ScreenVertex.Size;
        // A larger buffer replaces the old one under a new id. Draw points the attributes at the
        // bound buffer before each run, so the vertex array doesn't keep reading the old one.
        if (bytes > capacity)
        {
            Rlgl.EnableVertexArray(vertexArray);
            if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
            capacity = Math.Max(bytes, capacity * 2);
            vertexBuffer = Rlgl.LoadVertexBuffer(null, capacity, true);
            Rlgl.DisableVertexArray();
        }
        fixed (ScreenVertex* data = staged) Rlgl.UpdateVertexBuffer(vertexBuffer, data, bytes, 0);
    }

    private void CreateArray()
    {
        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        var indices = new ushort[QuadsPerRun * 6];
        // Quad 1 gets indices 4, 5, 6 and 6, 7, 4. When its last two corners coincide, the second
        // triangle has no area and only the first shows.
        for (var q = 0; q < QuadsPerRun; q++)
        {
            var corner = (ushort)(q * 4);
            indices[q * 6] = corner;
            indices[q * 6 + 1] = (ushort)(corner + 1);
            indices[q * 6 + 2] = (ushort)(corner + 2);
            indices[q * 6 + 3] = (ushort)(corner + 2);
            indices[q * 6 + 4] = (ushort)(corner + 3);
            indices[q * 6 + 5] = corner;
        }
        // Loaded while the vertex array is bound, which records the index buffer; Draw then binds
        // only the array to get the indices.
        fixed (ushort* data = indices) indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.EnableVertexAttribute(TexCoordAttribute);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        Rlgl.DisableVertexArray();
    }

    private static void PointAttributes(int offset)
    {
        // Offsets follow ScreenVertex: two floats of position, two of texture coordinate from byte
        // 8, four colour bytes from 16, normalised to 0..1.
        Rlgl.SetVertexAttribute(PositionAttribute, 2, Float, false, ScreenVertex.Size, offset);
        Rlgl.SetVertexAttribute(TexCoordAttribute, 2, Float, false, ScreenVertex.Size, offset + 8);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, UnsignedByte, true, ScreenVertex.Size, offset + 16);
    }
}
