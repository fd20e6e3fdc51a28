/*
 * Builds a clickable grid in Awake, pairing each scene object with an AStarUnit added to the
 * matching node of the finder. Update turns a left click into a ray, and a hit on a tagged floor
 * tile goes to Choose through the coordinates stored in its TestAStarTile. Choose keeps the start
 * node between clicks and owns the markers of the path on show.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Demo of the grid finder: builds a random grid of floor tiles and blockers; clicking a floor tile picks the start,
/// and each later click marks the path to the clicked tile, which becomes the next start.
/// </summary>
public sealed class TestAStar : Behaviour
{
    public const string FloorTag = "Finish";

    public GameObject? passableObject;
    public GameObject? cubeObject;
    public GameObject? pathObject;
    public Camera? mainCamera;
    public int cols = 20;
    public int rows = 20;
    public bool isFourWay;
    public int rate;

    private readonly List<GameObject> pathMarkers = [];
    private AStarUtils? aStarUtils;
    private AStarNode? beginNode;

    internal AStarUtils? Grid => aStarUtils;

    internal AStarNode? BeginNode => beginNode;

    public IReadOnlyList<GameObject> PathMarkers => pathMarkers;

    protected override void Awake()
    {
        aStarUtils = new AStarUtils(cols, rows, isFourWay, new AStarDiagonalHeuristic());
        for (int x = 0; x < cols; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                var unit = new AStarUnit();
                // Column 0 and row 0 stay open and draw no random number, since the position tests
                // short-circuit. Elsewhere a higher rate blocks more cells, and a rate of 10 or
                // more blocks all of them.
                bool blocked = x > 0 && y > 0 && rate >= GameRandom.Range(1, 10);
                if (blocked)
                {
                    Place(cubeObject, x, y);
                }
                else
                {
                    unit.isPassable = true;
                    // A missing template or a template without the tile component only skips the
                    // coordinates; the cell's unit is passable either way.
                    if (Place(passableObject, x, y)?.GetComponent<TestAStarTile>() is { } tile)
                    {
                        tile.nodeX = x;
                        tile.nodeY = y;
                    }
                }
                aStarUtils.GetNode(x, y)!.AddUnit(unit);
            }
        }
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(MouseButton.Left) || mainCamera is null)
        {
            return;
        }
        if (!Physics.Raycast(mainCamera.ScreenPointToRay(new Vector3(Input.MousePosition, 0)), out RaycastHit hit))
        {
            return;
        }
        GameObject picked = hit.Collider.GameObject;
        EngineConsole.Log(picked.Tag);
        if (picked.CompareTag(FloorTag) && picked.GetComponent<TestAStarTile>() is { } tile)
        {
            Choose(tile);
        }
    }

    /// <summary>World placement of a cell: the grid is centred on the origin in the XZ plane.</summary>
    public Vector3 PositionOf(int x, int y) => new(x - cols * 0.5f + 0.5f, 0, y - rows * 0.5f + 0.5f);

    /// <summary>
    /// The first valid click only sets the start. The start then moves on only after a path was
    /// found, so a blocked or unreachable target leaves it where it was.
    /// </summary>
    private void Choose(TestAStarTile tile)
    {
        AStarNode? node = aStarUtils!.GetNode(tile.nodeX, tile.nodeY);
        if (node is null)
        {
            EngineConsole.LogFormat("end node: null {0}, {1}", tile.nodeX, tile.nodeY);
            return;
        }
        if (beginNode is null)
        {
            beginNode = node;
            EngineConsole.LogFormat("begin node: x:{0}y:{1}", node.nodeX, node.nodeY);
            return;
        }
        // Clearing comes before the checks below, so a failed click still removes the previous
        // path's markers.
        ClearPath();
        if (!node.walkable)
        {
            return;
        }
        Stopwatch watch = Stopwatch.StartNew();
        PathWrap? path = aStarUtils.FindPath(beginNode, node);
        watch.Stop();
        if (path is null)
        {
            return;
        }
        EngineConsole.LogFormat("{0} {1} {2}", watch.Elapsed, watch.ElapsedMilliseconds, path.RawPath.Count);
        if (pathObject is not null)
        {
            foreach (AStarNode cell in path.RawPath)
            {
                pathMarkers.Add(Instantiate(pathObject, PositionOf(cell.nodeX, cell.nodeY), Quaternion.Identity));
            }
        }
        beginNode = node;
    }

    /// <summary>
    /// Returns null when no template is set, which lets Awake build the grid without visuals. With
    /// 20 columns, x = 0 is placed at -9.5 and x = 19 at 9.5.
    /// </summary>
    private GameObject? Place(GameObject? template, int x, int y) =>
        template is null ? null : Instantiate(template, PositionOf(x, y), Quaternion.Identity);

    private void ClearPath()
    {
        foreach (GameObject marker in pathMarkers)
        {
            Destroy(marker);
        }
        // Destroy acts on the scene objects only, so the list is emptied separately to drop its
        // references to them.
        pathMarkers.Clear();
    }
}
