using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Tests.UI;

/// <summary>
/// Two objects for the engine event listeners: "a" (a box, a flat box and a triangle seen by the main camera at
/// the middle of a 200 x 200 screen) and "b", ten units away with the same colliders. Steps run one fixed step.
/// </summary>
internal sealed class ListenerStage
{
    private Vector2 mouse;
    private bool held;

    public ListenerStage()
    {
        Host = new HeadlessHost();
        SimulatedInput.ScreenSize(200, 200);
        SimulatedInput.EachFrame(() =>
        {
            SimulatedInput.MouseAt(mouse);
            SimulatedInput.Button(MouseButton.Left, held);
        });
        var camera = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        A = Body("a", Vector3.Zero);
        A.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = [new(-1, -1, 0), new(1, -1, 0), new(0, 1, 0)] };
        A.AddComponent<MeshRenderer>();
        B = Body("b", new Vector3(10, 0, 0));
    }

    public HeadlessHost Host { get; }
    public GameObject A { get; }
    public GameObject B { get; }
    public List<(string Event, GameObject Go, object? Payload)> Heard { get; } = [];

    public void Step(int frames = 1) => Host.Step(frames, 0.02f);

    public void Pointer(float x, float y, bool down)
    {
        mouse = new Vector2(x, y);
        held = down;
        Step();
    }

    /// <summary>Moves "b" onto "a" (its colliders triggers or not) and runs a step.</summary>
    public void Touch(bool triggers = false)
    {
        B.GetComponent<BoxCollider>()!.IsTrigger = triggers;
        B.GetComponent<BoxCollider2D>()!.IsTrigger = triggers;
        B.Transform.Position = new Vector3(0.5f, 0, 0);
        Step();
    }

    public void Part()
    {
        B.Transform.Position = new Vector3(10, 0, 0);
        Step();
    }

    /// <summary>Subscribes a recorder to the named event of <paramref name="listener"/>; returns the handler.</summary>
    public Delegate Record(object listener, string eventName)
    {
        var info = listener.GetType().GetEvent(eventName) ?? throw new ArgumentException($"{listener.GetType().Name} has no event {eventName}.");
        var handler = Recorder(eventName, info.EventHandlerType!);
        info.AddEventHandler(listener, handler);
        return handler;
    }

    private Delegate Recorder(string eventName, Type handlerType)
    {
        var parameters = handlerType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var payload = parameters.Length > 1 ? (Expression)Expression.Convert(parameters[1], typeof(object)) : Expression.Constant(null);
        var note = typeof(ListenerStage).GetMethod(nameof(Note), BindingFlags.Instance | BindingFlags.NonPublic)!;
        var body = Expression.Call(Expression.Constant(this), note, Expression.Constant(eventName), parameters[0], payload);
        return Expression.Lambda(handlerType, body, parameters).Compile();
    }

    private void Note(string eventName, GameObject go, object? payload) => Heard.Add((eventName, go, payload));

    private static GameObject Body(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return go;
    }
}
