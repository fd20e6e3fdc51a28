/*
 * Records lifecycle callbacks as text so that tests can compare their order with an expected list.
 * A probe added to a game object turns the callbacks it overrides into "object.Callback" lines
 * through its own Note, which appends to one static list shared by the probes. A test clears that
 * list, drives the engine, then takes the lines. Because the list is static, lines stay in it
 * across objects and tests until Take or Clear runs.
 */
namespace Engine.Tests.Lifecycle;

/// <summary>What the probes heard, in order, as "object.Callback".</summary>
internal static class Journal
{
    private static readonly List<string> Lines = [];

    public static void Write(string line) => Lines.Add(line);

    public static string[] Take()
    {
        // Copies before clearing, so the caller's array keeps its lines; a second call straight
        // after returns an empty array.
        string[] lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }

    public static void Clear() => Lines.Clear();
}

/// <summary>Writes every lifecycle callback it receives to the journal.</summary>
internal sealed class Probe : Behaviour
{
    private void Note(string callback) => Journal.Write($"{GameObject.Name}.{callback}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnGUI() => Note("OnGUI");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// A bool formats as "True" or "False", so the line reads, for example, "a.Focus(False)".
    /// </summary>
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationQuit() => Note("Quit");
    protected override void OnTransformParentChanged() => Note("ParentChanged");
    protected override void OnTransformChildrenChanged() => Note("ChildrenChanged");
}

/// <summary>Only notes the callbacks that are not per frame, so frame tests stay readable.</summary>
internal sealed class StateProbe : Behaviour
{
    private void Note(string callback) => Journal.Write($"{GameObject.Name}.{callback}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
