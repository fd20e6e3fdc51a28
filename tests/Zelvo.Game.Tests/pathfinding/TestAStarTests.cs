/*
 * Drives the path-finding demo with simulated mouse clicks on a headless host, then checks its
 * grid, start node, path markers and log. Demo builds a configured component, and Click projects a
 * cell to the screen and queues a press and a release. The callback registered in the constructor
 * takes one queued action per frame, so a queued input has no effect until the host steps. Grid
 * size and blocking rate are chosen per test so that the layout is known in advance.
 */
using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Zelvo.Game.Tests.util;

namespace Zelvo.Game.Tests.pathfinding;

public sealed class TestAStarTests : ConsoleCapture
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Input waiting for a frame. At most one action is taken per frame, which keeps a press and
    /// its release in separate frames.
    /// </summary>
    private readonly Queue<Action> inputs = new();
    private readonly Camera camera;

    public TestAStarTests()
    {
        SimulatedInput.EachFrame(() =>
        {
            if (inputs.TryDequeue(out Action? feed))
            {
                feed();
            }
        });
        // The grid lies in the XZ plane, so the camera sits 10 above it and a quarter turn about X
        // points it straight down. A cell's projected position then leads back to the same cell.
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    private static GameObject Template(string name, string tag, bool floor)
    {
        GameObject template = EngineState.Detached(name);
        template.Tag = tag;
        BoxCollider box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 0.2f, 1);
        if (floor)
        {
            template.AddComponent<TestAStarTile>();
        }
        return template;
    }

    /// <summary>
    /// The object stays inactive until the fields are assigned, so whatever the component does on
    /// activation already finds its templates, camera and sizes.
    /// </summary>
    private TestAStar Demo(int cols, int rows, int rate)
    {
        var go = new GameObject("demo");
        go.SetActive(false);
        TestAStar demo = go.AddComponent<TestAStar>();
        demo.passableObject = Template("floor", TestAStar.FloorTag, floor: true);
        demo.cubeObject = Template("blocker", GameObject.DefaultTag, floor: false);
        demo.pathObject = EngineState.Detached("marker");
        demo.mainCamera = camera;
        demo.cols = cols;
        demo.rows = rows;
        demo.rate = rate;
        go.SetActive(true);
        return demo;
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release. On return the button is up
    /// again, so the next call produces a fresh press.
    /// </summary>
    private void Click(TestAStar demo, int x, int y)
    {
        Vector3 screen = camera.WorldToScreenPoint(demo.PositionOf(x, y));
        inputs.Enqueue(() =>
        {
            SimulatedInput.MouseAt(new Vector2(screen.X, screen.Y));
            SimulatedInput.Button(MouseButton.Left, true);
        });
        host.Step();
        inputs.Enqueue(() => SimulatedInput.Button(MouseButton.Left, false));
        host.Step();
    }

    /// <summary>
    /// Destroyed markers are filtered out and the list order is kept, so the result can be compared
    /// with a path cell by cell.
    /// </summary>
    private static List<Vector3> Markers(TestAStar demo) =>
        demo.PathMarkers.Where(EngineObject.IsAlive).Select(marker => marker.Transform.Position).ToList();

    [Fact]
    public void BuildsACentredGridOfFloorTiles()
    {
        TestAStar demo = Demo(4, 2, rate: 0);

        GameObject[] tiles = EngineObject.FindObjectsOfType<TestAStarTile>().Select(tile => tile.GameObject).ToArray();

        Assert.Equal(8, tiles.Length);
        Assert.All(tiles, tile => Assert.Equal(TestAStar.FloorTag, tile.Tag));
        // Cells are one unit apart and centred on the origin: four columns run from -1.5 to 1.5
        // and two rows from -0.5 to 0.5.
        Assert.Equal(new Vector3(-1.5f, 0, -0.5f), demo.PositionOf(0, 0));
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), demo.PositionOf(3, 1));
        Assert.Contains(tiles, tile => tile.Transform.Position == demo.PositionOf(3, 1) && tile.GetComponent<TestAStarTile>()!.nodeX == 3);
    }

    [Fact]
    public void AFullRateBlocksEveryCellOffTheFirstRowAndColumn()
    {
        TestAStar demo = Demo(3, 3, rate: 9);

        // Cells with both indices at 1 or more are blocked, which is 2 by 2 of the 9, leaving 5
        // floor tiles.
        Assert.Equal(5, EngineObject.FindObjectsOfType<TestAStarTile>().Length);
        Assert.False(demo.Grid!.GetNode(1, 1)!.walkable);
        Assert.True(demo.Grid.GetNode(0, 2)!.walkable);

        Click(demo, 1, 1);
        // The click does hit the blocker, since its tag is logged, but only that tag appears and
        // no start is chosen.
        Assert.Equal([GameObject.DefaultTag], Console.Texts(ConsoleSeverity.Log));
        Assert.Null(demo.BeginNode);
    }

    [Fact]
    public void ClicksPickTheStartThenMarkEachPathAndMoveTheStart()
    {
        TestAStar demo = Demo(4, 3, rate: 0);

        Click(demo, 0, 0);
        Assert.Equal(["Finish", "begin node: x:0y:0"], Console.Texts(ConsoleSeverity.Log));

        Click(demo, 3, 0);
        // Markers run from the clicked end back to the start, so the expected cells are in reverse
        // walking order.
        Assert.Equal([demo.PositionOf(3, 0), demo.PositionOf(2, 0), demo.PositionOf(1, 0), demo.PositionOf(0, 0)], Markers(demo));
        Assert.EndsWith(" 4", Console.Texts(ConsoleSeverity.Log).Last(), StringComparison.Ordinal);
        Assert.Same(demo.Grid!.GetNode(3, 0), demo.BeginNode);

        Click(demo, 3, 2);
        Assert.Equal([demo.PositionOf(3, 2), demo.PositionOf(3, 1), demo.PositionOf(3, 0)], Markers(demo));
        // Counts dead entries too, so 3 shows that the four markers of the earlier path have left
        // the list.
        Assert.Equal(3, demo.PathMarkers.Count);
    }

    [Fact]
    public void AnUnreachableTileLeavesTheStartAndDrawsNothing()
    {
        TestAStar demo = Demo(3, 3, rate: 0);
        Click(demo, 0, 0);
        Click(demo, 2, 2);
        // The start is now the corner (2, 2), which has just three neighbours, the diagonal one
        // included. Blocking all three cuts it off from (0, 1).
        demo.Grid!.GetNode(2, 1)!.AddUnit(new AStarUnit());
        demo.Grid.GetNode(1, 2)!.AddUnit(new AStarUnit());
        demo.Grid.GetNode(1, 1)!.AddUnit(new AStarUnit());

        Click(demo, 0, 1);

        // The markers of the earlier path from (0, 0) to (2, 2) are gone as well, although no new
        // path replaces them.
        Assert.Empty(Markers(demo));
        Assert.Same(demo.Grid.GetNode(2, 2), demo.BeginNode);
    }

    [Fact]
    public void ATileWhoseCellTheGridLacksIsReported()
    {
        TestAStar demo = Demo(2, 2, rate: 0);
        TestAStarTile tile = EngineObject.FindObjectsOfType<TestAStarTile>().First(t => t.nodeX == 1 && t.nodeY == 1);
        // Only the stored index changes. The tile stays where cell (1, 1) is drawn, so the click
        // still hits it but looks up column 7 in a grid two columns wide.
        tile.nodeX = 7;

        Click(demo, 1, 1);

        Assert.Equal(["Finish", "end node: null 7, 1"], Console.Texts(ConsoleSeverity.Log));
    }
}
