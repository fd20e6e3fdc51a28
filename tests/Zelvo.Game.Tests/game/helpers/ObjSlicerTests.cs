/*
 * Tests ObjSlicer on a unit cube with a rigid body, placed at x = 5. A cut takes a world point and
 * a plane normal, and reports through slicerFinished before Cut returns, whether or not the plane
 * met the mesh. A hit replaces the object by two pieces; a miss keeps it. Either way the bodies
 * concerned get a soft depenetration velocity that goes back to the old value about a second
 * later, so those tests step the host past that time. The last test drives the same path from Lua.
 */
using System.Numerics;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Engine.Scripting;

namespace Zelvo.Game.Tests.game.helpers;

public sealed class ObjSlicerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingConsoleSink console = new();
    private readonly ObjSlicer slicer;
    private readonly MeshRenderer cube;

    public ObjSlicerTests()
    {
        new Coroutine().Boot();
        EngineConsole.AddSink(console);
        var target = new GameObject("Melon");
        // The object stays inactive while it is put together and is switched on only when its
        // mesh, material, body and renderer list are all in place.
        target.SetActive(false);
        target.Transform.Position = new Vector3(5, 0, 0);
        target.AddComponent<MeshFilter>().SharedMesh = Cube();
        cube = target.AddComponent<MeshRenderer>();
        cube.SharedMaterial = new Material(ShaderRegistry.Unlit) { Name = "melon" };
        // This 4 is the value the restore tests expect to see again after the soft period.
        target.AddComponent<Rigidbody>().MaxDepenetrationVelocity = 4;
        slicer = target.AddComponent<ObjSlicer>();
        slicer.renderers = [cube];
        target.SetActive(true);
    }

    public void Dispose()
    {
        EngineConsole.RemoveSink(console);
        EngineWorld.ResetProcess();
    }

    /// <summary>A unit cube about its centre, twelve triangles over eight corners with texture coordinates from x and y.</summary>
    private static Mesh Cube()
    {
        // The bits of i choose the corner: bit 0 gives x, bit 1 y and bit 2 z, so 5 (binary 101)
        // is (0.5, -0.5, 0.5). The triangle indices below depend on this numbering.
        var corners = Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f)).ToArray();
        var mesh = new Mesh { Name = "cube", Vertices = corners };
        mesh.UV0 = corners.Select(c => new Vector2(c.X + 0.5f, c.Y + 0.5f)).ToArray();
        mesh.SetTriangles([0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5], 0);
        return mesh;
    }

    private IEnumerable<string> Errors => console.Entries.Where(e => e.Severity == ConsoleSeverity.Error).Select(e => e.Text);

    [Fact]
    public void ACutThroughTheMiddleReplacesTheObjectByTwoHalves()
    {
        SliceResult? heard = null;
        slicer.slicerFinished = r => heard = r;

        // World x = 5.25 is 0.25 in the cube's own space, where the vertices below are measured.
        // The negative piece is the side the normal points away from.
        slicer.Cut(new Vector3(5.25f, 0, 0), Vector3.UnitX);
        host.Step();

        Assert.NotNull(heard);
        Assert.True(heard.Sliced);
        Assert.False(EngineObject.IsAlive(slicer.GameObject));
        var negative = heard.NegativePiece!.GetComponent<MeshFilter>()!.SharedMesh!;
        var positive = heard.PositivePiece!.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.All(negative.Vertices, v => Assert.InRange(v.X, -0.5f, 0.25f + 1e-5f));
        Assert.All(positive.Vertices, v => Assert.InRange(v.X, 0.25f - 1e-5f, 0.5f));
        // The cube's corners lie only at -0.5 and 0.5, so a vertex at 0.25 must have been made by
        // the cut.
        Assert.Contains(negative.Vertices, v => MathF.Abs(v.X - 0.25f) < 1e-5f);
        // Texture coordinates follow the cut: u is x + 0.5 on every vertex of both halves.
        Assert.All(negative.Vertices.Zip(negative.UV0), p => Assert.Equal(p.First.X + 0.5f, p.Second.X, 4));
        Assert.All(positive.Vertices.Zip(positive.UV0), p => Assert.Equal(p.First.X + 0.5f, p.Second.X, 4));
        Assert.Equal(new Vector3(5, 0, 0), heard.PositivePiece.Transform.Position);
        Assert.Same(cube.SharedMaterial, heard.NegativePiece.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void ThePiecesSoftDepenetrationIsRestoredAfterASecondThoughTheSlicerIsGone()
    {
        SliceResult? heard = null;
        slicer.slicerFinished = r => heard = r;

        slicer.Cut(new Vector3(5, 0, 0), Vector3.UnitY);
        var bodies = new[] { heard!.NegativePiece!, heard.PositivePiece! }.Select(p => p.GetComponent<Rigidbody>()!).ToArray();
        Assert.All(bodies, b => Assert.Equal(ObjSlicer.SoftDepenetrationVelocity, b.MaxDepenetrationVelocity));
        // Thirty steps fall short of the second and the forty after them go past it.
        host.Step(30);
        // One piece goes while the restore is pending; the other must still get its velocity back.
        EngineObject.Destroy(bodies[0].GameObject);
        Assert.All(bodies, b => Assert.Equal(ObjSlicer.SoftDepenetrationVelocity, b.MaxDepenetrationVelocity));
        host.Step(40);

        Assert.Equal(4f, bodies[1].MaxDepenetrationVelocity);
    }

    [Fact]
    public void APlaneThatMissesLeavesTheObjectAndSoftensItsOwnBody()
    {
        SliceResult? heard = null;
        slicer.slicerFinished = r => heard = r;

        // The cube spans x from 4.5 to 5.5, so a plane at 9 misses it.
        slicer.Cut(new Vector3(9, 0, 0), Vector3.UnitX);

        Assert.False(heard!.Sliced);
        Assert.True(EngineObject.IsAlive(slicer));
        Assert.Equal(ObjSlicer.SoftDepenetrationVelocity, slicer.GetComponent<Rigidbody>()!.MaxDepenetrationVelocity);
        host.Step(70);
        Assert.Equal(4f, slicer.GetComponent<Rigidbody>()!.MaxDepenetrationVelocity);
    }

    [Fact]
    public void OnlyACutWithinAHundredthOfASecondOfTheLastLogsTheIntervalError()
    {
        slicer.Cut(new Vector3(9, 0, 0), Vector3.UnitX);
        Assert.Empty(Errors);

        // The second cut follows in the same frame, with no time between, and logs the error; the
        // step before the third is longer than a hundredth of a second. All three planes miss, so
        // the slicer survives to be cut again.
        slicer.Cut(new Vector3(9, 0, 0), Vector3.UnitX);
        host.Step();
        slicer.Cut(new Vector3(9, 0, 0), Vector3.UnitX);

        Assert.Equal([ObjSlicer.IntervalError], Errors);
    }

    [Fact]
    public void ScriptsCutAndHearThePieces()
    {
        ScriptTypes.Register(typeof(ObjSlicer).Assembly);
        var env = new LuaEnvironment();
        env.Global.Set("slicer", slicer);

        // The script returns the names straight after Cut, so they are filled only if the Lua
        // callback ran inside that call.
        var results = env.DoString("""
            local names = {}
            slicer.slicerFinished = function(result)
              names[1] = result.Sliced
              names[2] = result.NegativePiece.Name
            end
            slicer:Cut(System.Numerics.Vector3(5, 0, 0), System.Numerics.Vector3(0, 1, 0))
            return names[1], names[2]
            """);

        Assert.Equal([true, "Melon (negative)"], results);
        // The slicer still holds a delegate to the Lua function. It is let go and finalised before
        // the environment that owns the function is disposed.
        slicer.slicerFinished = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        env.Dispose();
    }
}
