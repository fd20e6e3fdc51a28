using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Scripting;
using Zelvo;

/// <summary>
/// An object scripts cut in two. After a cut the pieces' rigid bodies (or the object's own when the plane missed)
/// are pushed apart gently for a second; the routine that puts their depenetration speed back runs on the
/// framework's routine runner, so it finishes even though the cut object itself is gone.
/// </summary>
[ScriptFacing]
[ContentType]
public sealed class ObjSlicer : Sliceable
{
    public const float MinCutInterval = 0.01f;
    public const float SoftDepenetrationVelocity = 0.01f;
    public const float SoftSeconds = 1f;
    public const string IntervalError = "切割间隔时间太短,检查下";

    public float lastCuttingTime = float.MinValue;
    public Renderer[] renderers = [];

    [NonSerialized]
    public Action<SliceResult>? slicerFinished;

    /// <summary>Cuts by the plane through <paramref name="position"/> facing <paramref name="rightSideNormal"/>; cuts closer than 0.01 s log an error and still happen.</summary>
    public void Cut(Vector3 position, Vector3 rightSideNormal)
    {
        var now = Time.SinceSceneLoad;
        if (now - lastCuttingTime < MinCutInterval) EngineConsole.LogError(IntervalError, this);
        lastCuttingTime = now;
        Slice(PlaneThrough(rightSideNormal, position), renderers, null);
    }

    protected override void OnSliceFinished(SliceResult result)
    {
        SmoothDepenetration(result);
        slicerFinished?.Invoke(result);
    }

    public void SmoothDepenetration(SliceResult result)
    {
        var bodies = result.Sliced
            ? [result.NegativePiece?.GetComponent<Rigidbody>(), result.PositivePiece?.GetComponent<Rigidbody>()]
            : new[] { GetComponent<Rigidbody>() };
        Coroutine.StartNew(SmoothDepenetrationIE(bodies));
    }

    /// <summary>Sets each existing body's depenetration speed to 0.01 for one second of game time, then restores it on the bodies still there.</summary>
    public static IEnumerator SmoothDepenetrationIE(Rigidbody?[] rigids)
    {
        var saved = new float[rigids.Length];
        for (var i = 0; i < rigids.Length; i++)
        {
            if (!IsAlive(rigids[i])) continue;
            saved[i] = rigids[i]!.MaxDepenetrationVelocity;
            rigids[i]!.MaxDepenetrationVelocity = SoftDepenetrationVelocity;
        }
        yield return Coroutine.WaitForSeconds(SoftSeconds);
        for (var i = 0; i < rigids.Length; i++)
            if (IsAlive(rigids[i])) rigids[i]!.MaxDepenetrationVelocity = saved[i];
    }
}
