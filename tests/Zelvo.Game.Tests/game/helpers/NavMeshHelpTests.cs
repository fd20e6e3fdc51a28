/*
 * Checks NavMeshHelp against a small hand-made mesh: random points, the nearest point within reach
 * under an area mask, and the saving of paths as JSON. The constructor loads the mesh and has the
 * helper calculate its triangulation, which the location tests rely on. The path tests instead
 * switch debug mode through a config file in a sandbox folder. Engine state is set by static
 * calls, so Dispose must run after each test.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Zelvo.Fixtures;
using Zelvo.Game.Tests.game;

namespace Zelvo.Game.Tests.game.helpers;

public sealed class NavMeshHelpTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly VfsSandbox box = new();

    public NavMeshHelpTests()
    {
        // Two triangles of area 0 on the ground and one of area 3 raised to y = 5.
        Navigation.Load(new NavMeshTriangulation(
            [new(0, 0, 0), new(10, 0, 0), new(0, 0, 10), new(10, 0, 10), new(20, 5, 0), new(30, 5, 0), new(20, 5, 10)],
            [0, 1, 2, 1, 3, 2, 4, 5, 6],
            [0, 0, 3]));
        NavMeshHelp.CalculateTriangulation();
    }

    public void Dispose()
    {
        EngineWorld.ResetProcess();
        box.Dispose();
    }

    [Fact]
    public void ARandomLocationLerpsAlongThreeConsecutiveIndicesDrawnInOrder()
    {
        // Nine indices give a start in [0, 6). Start 4 is no multiple of three, so the triple
        // spans the second and third triangles. The unequal fractions 0.5 and 0.25 show which draw
        // serves which lerp.
        var random = new ScriptedRandom().Int(6, 4).Float(0, 1, 0.5f).Float(0, 1, 0.25f);
        EngineState.UseRandom(random);

        var point = NavMeshHelp.GetRandomLocation();

        // Indices 4, 5, 6 are 3, 2, 4: q = lerp((10,0,10), (0,0,10), 0.5) = (5,0,10); then a quarter of the way to (20,5,0).
        Assert.Empty(random.Mismatches);
        Assert.Equal(new Vector3(8.75f, 1.25f, 7.5f), point);
    }

    [Fact]
    public void ARandomLocationNeedsATriangulation()
    {
        Navigation.Load(NavMeshTriangulation.Empty);
        // Loading alone is not enough here: the helper must calculate again to take up the empty
        // mesh.
        NavMeshHelp.CalculateTriangulation();

        Assert.Throws<InvalidOperationException>(() => NavMeshHelp.GetRandomLocation());
    }

    /// <summary>
    /// The mask has one bit per area: -1 admits every area, 1 only area 0. In the second row the
    /// corner is 5 away, within the reach of 6. In the fourth the raised triangle is masked out and
    /// the ground is over 17 away, beyond 10.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 4, -1, 2, 0, 2)]        // above the ground triangles: dropped onto them
    [InlineData(-3, 0, -4, 6, -1, 0, 0, 0)]      // beside a corner: the corner
    [InlineData(25, 9, 2, 10, -1, 25, 5, 2)]     // above the raised triangle
    [InlineData(25, 9, 2, 10, 1, 25, 9, 2)]      // same point, area 0 only: out of reach, so unchanged
    [InlineData(100, 0, 100, 5, -1, 100, 0, 100)] // far from everything: unchanged
    public void TheNearPositionIsTheClosestMaskedPointInReach(float x, float y, float z, float d, int mask, float ex, float ey, float ez)
    {
        var expected = new Vector3(ex, ey, ez);

        var near = NavMeshHelp.GetNearPosition(new Vector3(x, y, z), d, mask);

        Assert.True(Vector3.Distance(expected, near) < 1e-4f, $"{near} != {expected}");
    }

    [Theory]
    [InlineData(new[] { 1f, 2.5f, 0f }, "[[[1.0,2.5,0.0]]]")]
    [InlineData(new[] { 0.1f, -3f, 1e-7f }, "[[[0.1,-3.0,1E-07]]]")]
    [InlineData(new[] { 123456.79f }, "[[[123456.79]]]")]
    public void SavedPathsAreCompactJsonWithShortestNumbers(float[] point, string expected)
    {
        DebugMode(true);

        NavMeshHelp.SavePath([[point], []]);

        var text = File.ReadAllText(box.PersistentFile(NavMeshHelp.PathFileName));
        // The second path is empty, so ",[]" goes in before the last bracket: [[[1.0,2.5,0.0]]]
        // becomes [[[1.0,2.5,0.0]],[]].
        Assert.Equal(expected.Insert(expected.Length - 1, ",[]"), text);
    }

    [Fact]
    public void OutsideDebugModeNoPathIsWritten()
    {
        DebugMode(false);
        var console = new CapturingConsoleSink();
        EngineConsole.AddSink(console);

        NavMeshHelp.SavePath([[[1f, 2f, 3f]]]);

        EngineConsole.RemoveSink(console);
        Assert.False(File.Exists(box.PersistentFile(NavMeshHelp.PathFileName)));
        Assert.Contains(console.Entries, e => e.Severity == ConsoleSeverity.Error && e.Text.Contains(NavMeshHelp.PathFileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// The folders must point into the sandbox before the file is written, and the config cache is
    /// dropped last so that the next read sees the new value.
    /// </summary>
    private void DebugMode(bool on)
    {
        EngineState.UseFolders(box.PersistentRoot, box.CacheRoot, box.Outside);
        Directory.CreateDirectory(box.PersistentRoot);
        File.WriteAllText(box.PersistentFile("app.config"), on ? "{\"debug_mode\": true}" : "{\"debug_mode\": false}");
        AppConfigManager.ResetCache();
    }
}
