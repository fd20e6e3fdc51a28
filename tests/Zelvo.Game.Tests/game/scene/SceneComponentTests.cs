using System.Numerics;
using Engine;
using Engine.Fixtures;
using Engine.Host;
using Engine.Rendering;
using Engine.UI;
using Zelvo.Game.Tests.game.outfit;

namespace Zelvo.Game.Tests.game.scene;

public sealed class SceneComponentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit calls this after each test, so a render target or scripted random source set by one
    /// test does not leak into the next.
    /// </summary>
    public void Dispose() => EngineWorld.ResetProcess();

    /// <summary>
    /// Sets the duration and the hide flag before activation, because enabling the object starts
    /// playback at once.
    /// </summary>
    private static (GameObject Holder, TimelinePlayer Timeline) Timeline(bool dontHide)
    {
        var holder = new GameObject("Intro");
        holder.SetActive(false);
        var timeline = holder.AddComponent<TimelinePlayer>();
        timeline.Duration = 0.5f;
        holder.AddComponent<PlayableEnablePlay>().dontHide = dontHide;
        holder.SetActive(true);
        return (holder, timeline);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ATimelinePlaysWhenEnabledAndItsObjectHidesWhenItStopsUnlessKept(bool dontHide, bool visibleAfter)
    {
        var (holder, timeline) = Timeline(dontHide);
        Assert.True(timeline.IsPlaying);

        // The steps must outlast the 0.5 second duration, which needs at least 0.0125 seconds per
        // step.
        host.Step(40);

        Assert.False(timeline.IsPlaying);
        Assert.Equal(visibleAfter, holder.ActiveSelf);
    }

    [Fact]
    public void ShowingTheObjectAgainPlaysTheTimelineAgain()
    {
        var (holder, timeline) = Timeline(false);
        host.Step(40);

        holder.SetActive(true);

        Assert.True(timeline.IsPlaying);
        // The timeline restarts from the beginning instead of staying at the end it reached.
        Assert.Equal(0, timeline.PlayHead);
    }

    [Fact]
    public void TheConstraintFollowsTheMainCameraOnceThereIsOne()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        var sign = new GameObject("Sign");
        sign.SetActive(false);
        var constraint = sign.AddComponent<RotationConstraint>();
        sign.AddComponent<RotaionLookAtCamera>();
        sign.SetActive(true);

        host.Step();

        Assert.True(constraint.Active);
        Assert.Equal([new ConstraintSource(camera.Transform, RotaionLookAtCamera.CameraWeight)], constraint.Sources);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, sign.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void WithoutAMainCameraTheConstraintIsLeftAsItWas()
    {
        var sign = new GameObject("Sign");
        sign.SetActive(false);
        var constraint = sign.AddComponent<RotationConstraint>();
        sign.AddComponent<RotaionLookAtCamera>();
        sign.SetActive(true);

        Assert.False(constraint.Active);
        Assert.Equal(0, constraint.SourceCount);
    }

    [Fact]
    public void ParticleHitsReachTheActionUntilTheRelayIsDestroyed()
    {
        EngineState.UseRandom(new Random(29));
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 2, 0);
        wall.Transform.LocalScale = new Vector3(4, 1, 4);
        wall.AddComponent<BoxCollider>();
        var fountain = new GameObject("Fountain");
        fountain.SetActive(false);
        var particles = fountain.AddComponent<ParticleSystem>();
        particles.Main.StartSpeed = new MinMaxCurve(10);
        particles.Main.StartLifetime = new MinMaxCurve(5);
        particles.Main.Loop = true;
        particles.CollidesWithWorld = true;
        var relay = fountain.AddComponent<ParticleCollision>();
        var hits = new List<GameObject>();
        relay.action = hits.Add;
        fountain.SetActive(true);

        host.Step(30);

        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Same(wall, h));
        Assert.All(particles.GetParticles(), p => Assert.True(p.Position.Y < 1.5f, $"{p.Position} is inside the wall"));
        EngineObject.DestroyImmediate(relay);
        Assert.Null(relay.action);
    }

    [Fact]
    public void AScreenshotOfNothingIsNothing()
    {
        var image = new GameObject("Picture").AddComponent<RawImage>();

        // A missing image and an image without a texture both give null instead of an error.
        Assert.Null(ScreenShot.RtScreenShot(null));
        Assert.Null(ScreenShot.RtScreenShot(image));
        Assert.Null(ScreenShot.RtScreenShotToSprite(image));
    }

    [Fact]
    public void AScreenshotCopiesTheRenderTextureIntoASpriteFromItsLowerLeftCorner()
    {
        var target = new RenderTexture(256, 128);
        // An off-centre pixel in a non-square target exposes a flipped or swapped axis; upside
        // down it would land in row 125.
        target.ColorBuffer.SetPixel(3, 2, Color.Red);
        var image = new GameObject("Picture").AddComponent<RawImage>();
        image.Texture = target;
        // The copy may need to switch the active render target, so a different one is set here to
        // prove that it is put back.
        var before = new RenderTexture(4, 4);
        RenderTargets.Active = before;

        var sprite = ScreenShot.RtScreenShotToSprite(image)!;

        Assert.Same(before, RenderTargets.Active);
        Assert.Equal(new Rect(0, 0, 256, 128), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal(TextureFormat.RGBA32, sprite.Texture.Format);
        Assert.False(sprite.Texture.HasMipmaps);
        Assert.Equal(Color.Red, sprite.Texture.GetPixel(3, 2));
        Assert.NotSame(target.ColorBuffer, sprite.Texture);
    }

    [Fact]
    public void TheTestCharacterWearsARandomUpperAndLowerPartWithBoneIndicesKept()
    {
        var rig = new OutfitRig();
        // Each pair is the number of choices and the index to return: of two upper parts take the
        // second, the coat, and of one lower part take the first.
        var random = new ScriptedRandom().Int(2, 1).Int(1, 0);
        EngineState.UseRandom(random);
        var holder = new GameObject("Test");
        holder.SetActive(false);
        var test = holder.AddComponent<TestCharacter>();
        test.skeleton = rig.Skeleton;
        test.upper = [OutfitRig.Part("shirt", OutfitRig.Quad(0), ["Hips"]), OutfitRig.Part("coat", OutfitRig.Quad(1, subMeshes: 2), ["Skeleton", "Cape", "Spine"])];
        test.lower = [OutfitRig.Part("legs", OutfitRig.Quad(2), ["Hips", "Leg"])];
        var texture = OutfitRig.Filled(Color.Green);
        test.mainTexture = texture;
        holder.SetActive(true);

        host.Step();

        Assert.Empty(random.Mismatches);
        var renderer = rig.Skeleton.GetComponent<SkinnedMeshRenderer>()!;
        // Here the skeleton's root can be found by name, and the unknown Cape leaves a null
        // instead of throwing as SetMergedMesh does.
        Assert.Equal([rig.Skeleton.Transform, null, rig.Spine, rig.Hips, rig.Leg], renderer.Bones);
        Assert.Equal(12, renderer.SharedMesh!.VertexCount);
        // The null still counts, so the legs start after three coat bones and their index 1
        // becomes 4. The coat's two sub-meshes supply the first eight vertices.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 4, 4, 4, 4], renderer.SharedMesh.BoneWeights.Select(w => w.BoneIndex0));
        Assert.Same(texture, renderer.SharedMaterial!.MainTexture);
    }
}
