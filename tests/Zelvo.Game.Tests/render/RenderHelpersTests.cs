/*
 * Exercises the render queue fixer, the material changer, the Bezier curve renderer and the
 * timeline listener in a headless host. Several of these act when they become enabled, so tests
 * that need settings in place first deactivate the object, fill in the fields and then activate
 * it. The curve tests build their expected points with the same nested interpolation and compare
 * them exactly, without a tolerance.
 */
using System.Numerics;
using Engine;
using Engine.Host;
using Engine.Rendering;
using Zelvo.Game.Tests.util;

namespace Zelvo.Game.Tests.render;

public class RenderHelpersTests : ConsoleCapture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host. As
    /// a field initializer this runs even before the ConsoleCapture constructor.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// A null material leaves SharedMaterials untouched instead of storing an array with a null
    /// entry, which the bare renderer test relies on.
    /// </summary>
    private static MeshRenderer Renderer(string name, Material? material)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        if (material is not null) renderer.SharedMaterials = [material];
        return renderer;
    }

    /// <summary>
    /// Delta adds to the material's own queue of 2000, giving 2010 for 10 and 1500 for -500, while
    /// Fixed replaces it with the value itself.
    /// </summary>
    [Theory]
    [InlineData(ModifyType.Delta, 10, 2010)]
    [InlineData(ModifyType.Delta, -500, 1500)]
    [InlineData(ModifyType.Fixed, 10, 10)]
    public void TheRenderQueueIsSetOnEveryEnablingWithoutAccumulating(ModifyType type, int value, int queue)
    {
        var renderer = Renderer("r", new Material(ShaderRegistry.Unlit) { RenderQueue = 2000 });
        // Inactive while it is set up, so that the first enabling already sees the type and the
        // value.
        renderer.GameObject.SetActive(false);
        var fix = renderer.GameObject.AddComponent<FixRenderQueue>();
        fix.modifyType = type;
        fix.Value = value;
        renderer.GameObject.SetActive(true);

        // A second enabling. If the delta were added to the already changed queue, the first case
        // would end at 2020 instead of 2010.
        fix.Enabled = false;
        fix.Enabled = true;

        Assert.Equal(queue, renderer.Material!.RenderQueue);
    }

    [Fact]
    public void ARendererWithoutAMaterialIsLeftAlone()
    {
        var renderer = Renderer("bare", null);
        var fix = renderer.GameObject.AddComponent<FixRenderQueue>();

        // The object is active, so the component was already enabled once when it was added; this
        // runs the disabling and a second enabling too.
        fix.Enabled = false;
        fix.Enabled = true;

        Assert.Empty(renderer.SharedMaterials);
        Assert.Empty(Console.Texts(ConsoleSeverity.Exception));
    }

    [Fact]
    public void TheMaterialChangerSetsEachMatchingLoadedMaterial()
    {
        var target = new Material(ShaderRegistry.Unlit) { Name = "water" };
        var other = new Material(ShaderRegistry.Unlit) { Name = "sand" };
        var go = new GameObject("changer");
        go.SetActive(false);
        var changer = go.AddComponent<MaterialChanger>();
        changer.materialChangerInfos = [new MaterialChanger.MaterialChangerInfo { targetMaterial = target, propertyName = "_Wave", newValue = 0.25f }];

        // Activation triggers the change, so the info array must be filled before it.
        go.SetActive(true);

        Assert.Equal(0.25f, target.GetFloat("_Wave"));
        Assert.False(other.HasProperty("_Wave"));
        // Comparing the whole log shows that exactly one material matched.
        Assert.Equal(["Found matching material: water"], Console.Texts(ConsoleSeverity.Log));
    }

    /// <summary>
    /// The step is 1 / vertexCount with both ends included, so 4 gives five samples. These
    /// fractions are exact in binary, so the running sum reaches 1 precisely. Zero and negative
    /// counts give no points at all.
    /// </summary>
    public static TheoryData<int, float[]> Samples => new()
    {
        { 4, [0f, 0.25f, 0.5f, 0.75f, 1f] },
        { 2, [0f, 0.5f, 1f] },
        { 1, [0f, 1f] },
        { 0, [] },
        { -3, [] },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void TheCurveIsSampledInSteps(int vertexCount, float[] ts)
    {
        var curve = Curve(vertexCount, out var a, out var b, out var c);

        host.Step();

        var expected = ts.Select(t => Vector3.Lerp(Vector3.Lerp(a, b, t), Vector3.Lerp(b, c, t), t)).ToList();
        // The end point is appended once more after the samples. With vertexCount 4 the list has
        // six points, and the last two are both c.
        if (vertexCount >= 1) expected.Add(c);
        Assert.Equal(expected, curve.pointList);
        Assert.Equal(expected, curve.lineRenderer!.GetPositions());
    }

    [Fact]
    public void StepsAccumulateInSinglePrecisionSoTenStepsMayStopShortOfTheEnd()
    {
        var curve = Curve(10, out _, out _, out _);
        var samples = 0;
        // Repeats the stepping with the same float arithmetic instead of fixing a count. Ten
        // additions of 0.1f give about 1.0000001, which fails the test against 1, so the loop
        // counts 10 samples and the curve holds 11 points with the appended end.
        for (var t = 0f; t <= 1f; t += 0.1f) samples++;

        curve.BezierCurveWithThree();

        Assert.Equal(samples + 1, curve.pointList.Count);
    }

    [Fact]
    public void TheGeneralCurveOfThreePointsIsTheQuadraticOne()
    {
        var curve = Curve(4, out var a, out var b, out var c);
        curve.positions = [curve.point1!, curve.point2!, curve.point3!];

        var mid = BezierCurvePointRenderer.UnlimitBezierCurve(curve.positions, 0.5f);

        // With these points the two inner midpoints are (0.5, 1, 0) and (1.5, 1, 0.5), so the
        // result is (1, 1, 0.25).
        Assert.Equal(Vector3.Lerp(Vector3.Lerp(a, b, 0.5f), Vector3.Lerp(b, c, 0.5f), 0.5f), mid);
        // A parameter below 0 is clamped to the start of the curve, while an empty point list is
        // refused with an exception.
        Assert.Equal(a, BezierCurvePointRenderer.UnlimitBezierCurve(curve.positions, -2f));
        Assert.Throws<ArgumentException>(() => BezierCurvePointRenderer.UnlimitBezierCurve([], 0.5f));
    }

    private static BezierCurvePointRenderer Curve(int vertexCount, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        (a, b, c) = (new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 0, 1));
        var curve = new GameObject("curve").AddComponent<BezierCurvePointRenderer>();
        curve.vertexCount = vertexCount;
        curve.lineRenderer = curve.GameObject.AddComponent<LineRenderer>();
        (curve.point1, curve.point2, curve.point3) = (Point(a), Point(b), Point(c));
        return curve;
    }

    private static Transform Point(Vector3 at)
    {
        var point = new GameObject("point").Transform;
        point.Position = at;
        return point;
    }

    [Fact]
    public void TheUpdateRateStaysHighWhileAnyTimelineListenerIsEnabled()
    {
        TimelineListener Listener(string name)
        {
            var go = new GameObject(name);
            // The player must be there before the listener, which is enabled as soon as it is
            // added to an active object and changes no rate without a timeline.
            go.AddComponent<TimelinePlayer>();
            return go.AddComponent<TimelineListener>();
        }
        var first = Listener("first");
        var second = Listener("second");
        Assert.Equal(60, FrameRateManager.MinimumUpdateRate);

        first.Enabled = false;
        Assert.Equal(60, FrameRateManager.MinimumUpdateRate);

        // Deactivating the object counts as disabling its listener. This was the last enabled one,
        // so the rate falls from 60 to 18.
        second.GameObject.SetActive(false);
        Assert.Equal(18, FrameRateManager.MinimumUpdateRate);

        first.Enabled = true;
        Assert.Equal(60, FrameRateManager.MinimumUpdateRate);
    }

    [Fact]
    public void ATimelineListenerWithoutATimelineChangesNoRate()
    {
        var listener = new GameObject("plain").AddComponent<TimelineListener>();
        listener.Enabled = false;
        listener.Enabled = true;

        // Neither 60 nor 18 may appear here, since both enabling and disabling must leave the rate
        // alone.
        Assert.Equal(0, FrameRateManager.MinimumUpdateRate);
    }
}
