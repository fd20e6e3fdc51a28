using System.Numerics;
using Engine;
using Engine.Host;
using Engine.Rendering;

namespace Zelvo.Game.Tests.game.outfit;

public sealed class OutfitMergeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly OutfitRig rig = new();

    [Fact]
    public void TheBoneMapWalksTheSkeletonDepthFirstWithoutItsRoot()
    {
        // Head comes before Leg because Spine's child is visited before Spine's sibling; a
        // breadth-first walk would give Hips, Spine, Leg, Head.
        Assert.Equal(["Hips", "Spine", "Head", "Leg"], rig.Look.Bones.Select(b => b.Name));
    }

    [Fact]
    public void ADuplicateBoneNameFailsTheMapAndKeepsWhatWasMapped()
    {
        var skeleton = new GameObject("Twin");
        // The third child repeats the first one's name, so mapping fails only after A and B are
        // in.
        foreach (var name in new[] { "A", "B", "A" }) new GameObject(name).Transform.SetParent(skeleton.Transform, false);
        var holder = new GameObject("Look");
        holder.SetActive(false);
        var look = holder.AddComponent<CharacterChangeLook>();
        look.skeleton = skeleton;

        var console = new CapturingConsoleSink();
        // The error raised during activation is reported to the console instead of reaching the
        // caller of SetActive, so the sink must be attached before the object wakes.
        EngineConsole.AddSink(console);
        holder.SetActive(true);
        EngineConsole.RemoveSink(console);

        Assert.Contains(console.Entries, e => e.Exception is ArgumentException);
        Assert.Equal(["A", "B"], look.Bones.Select(b => b.Name));
    }

    [Fact]
    public void TwoPartsMergeIntoOneSubMeshWithTheirBoneNamesAndNormalsInOrder()
    {
        var top = OutfitRig.Part("top", OutfitRig.Quad(0), ["Hips", "Spine"], rig.CharacterMat);
        var legs = OutfitRig.Part("legs", OutfitRig.Quad(2), ["Hips", "Leg"], rig.CharacterMat);

        var info = rig.Look.ChangeLook([top, legs]);

        var mesh = info.mergedMesh;
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.GetTriangles(0).Length);
        // Bones are appended part by part and a shared name is not folded, so Hips appears twice.
        // A part's weights therefore move by the number of bones before it: the legs' local index
        // 1 becomes 2 + 1 = 3.
        Assert.Equal(["Hips", "Spine", "Hips", "Leg"], info.mergedBones);
        Assert.Equal([0f, 0, 0, 0, 2, 2, 2, 2], mesh.Normals.Select(n => n.Z));
        // Each part's weights lean on its own second bone: Spine for the top, Leg for the legs.
        Assert.Equal([1, 1, 1, 1, 3, 3, 3, 3], mesh.BoneWeights.Select(w => w.BoneIndex0));
        Assert.Equal(4, mesh.BindPoses.Length);
        // Bind poses follow the same order as the bones; entry 3 is the second pose of the legs'
        // quad at height 2, which is -2 - 1 = -3.
        Assert.Equal(-3f, mesh.BindPoses[3].Translation.Y);

        var renderer = rig.Skeleton.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(mesh, renderer.SharedMesh);
        Assert.Same(info.mergedMat, renderer.SharedMaterial);
        // The merged look gets its own material, so changes to it do not reach the template that
        // other looks may share.
        Assert.NotSame(rig.CharacterMat, info.mergedMat);
        Assert.Same(info.mergedMat, rig.Look.newMat);
        // The renderer is bound to the skeleton's own transforms, found by name, and not to the
        // copies each part carries.
        Assert.Equal([rig.Hips, rig.Spine, rig.Hips, rig.Leg], renderer.Bones);
    }

    [Fact]
    public void AnInactivePartContributesNothing()
    {
        var top = OutfitRig.Part("top", OutfitRig.Quad(0), ["Hips", "Spine"], rig.CharacterMat);
        var hidden = OutfitRig.Part("hat", OutfitRig.Quad(5), ["Head"], rig.CharacterMat);
        hidden.SetActive(false);

        // The hidden part comes first, so anything it added would show as extra vertices or shift
        // the bones of the top.
        var info = rig.Look.MergeParts([hidden, top], false);

        Assert.Equal(4, info.mergedMesh.VertexCount);
        Assert.Equal(["Hips", "Spine"], info.mergedBones);
    }

    [Fact]
    public void ATwoSubMeshRendererGivesTwoEntriesItsNormalsTwiceAndItsBonesOnce()
    {
        var robe = OutfitRig.Part("robe", OutfitRig.Quad(1, subMeshes: 2), ["Spine", "Head"], rig.CharacterMat);
        var legs = OutfitRig.Part("legs", OutfitRig.Quad(2), ["Hips", "Leg"], rig.CharacterMat);

        var info = rig.Look.MergeParts([robe, legs], false);

        var mesh = info.mergedMesh;
        // Each sub-mesh entry brings the full vertex array of its mesh: 4 + 4 for the robe and 4
        // for the legs. The indices are not doubled, giving 3 + 3 + 6 = 12.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(12, mesh.GetTriangles(0).Length);
        Assert.Equal([1f, 1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2], mesh.Normals.Select(n => n.Z));
        Assert.Equal(["Spine", "Head", "Hips", "Leg"], info.mergedBones);
        // Both sub-mesh entries of the robe name the robe's bones; the legs come after the robe's two bones.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 3, 3, 3, 3], mesh.BoneWeights.Select(w => w.BoneIndex0));
        Assert.Equal(4, mesh.BindPoses.Length);
    }

    [Fact]
    public void ABoneThatIsGoneKeepsItsPlaceSoLaterBonesKeepTheirIndices()
    {
        var top = OutfitRig.Part("top", OutfitRig.Quad(0), ["Spine", "Head", "Leg"], rig.CharacterMat);
        var info = rig.Look.MergeParts([top], false);
        // The merge holds only bone names, so the bone can vanish between merging and applying.
        // Its slot must then stay as null: closing the gap would move Leg from index 2 to 1 and
        // bind its vertices to the wrong bone.
        EngineObject.DestroyImmediate(rig.Head.GameObject);

        rig.Look.SetMergedMesh(info);

        Assert.Equal([rig.Spine, null, rig.Leg], rig.Skeleton.GetComponent<SkinnedMeshRenderer>()!.Bones);
    }

    [Fact]
    public void AMissingBoneNameFailsBeforeTheRendererChanges()
    {
        // A valid look goes on first, so there is a renderer state that the failed call could
        // damage.
        var first = rig.Look.ChangeLook([OutfitRig.Part("top", OutfitRig.Quad(0), ["Hips", "Spine"], rig.CharacterMat)]);
        var stray = rig.Look.MergeParts([OutfitRig.Part("tail", OutfitRig.Quad(0), ["Tail"], rig.CharacterMat)], false);

        // A name that was never mapped throws, unlike a mapped bone that was destroyed later,
        // which leaves a null.
        var error = Assert.Throws<KeyNotFoundException>(() => rig.Look.SetMergedMesh(stray));

        Assert.Contains("Tail", error.Message, StringComparison.Ordinal);
        var renderer = rig.Skeleton.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(first.mergedMesh, renderer.SharedMesh);
        Assert.Same(first.mergedMat, renderer.SharedMaterial);
        Assert.Equal([rig.Hips, rig.Spine], renderer.Bones);
    }

    [Fact]
    public void AnAtlasMergePointsEachEntryIntoItsTextureAndLeavesTheSourcesAlone()
    {
        var red = OutfitRig.Filled(Color.Red);
        var blue = OutfitRig.Filled(Color.Blue);
        // Two parts with different textures share this mesh. Writing atlas coordinates back into
        // it would spoil the source and remap the second use twice.
        var shared = OutfitRig.Quad(0);
        var top = OutfitRig.Part("top", shared, ["Hips"], OutfitRig.Textured("red", red));
        var legs = OutfitRig.Part("legs", OutfitRig.Quad(2), ["Leg"], OutfitRig.Textured("blue", blue));
        var again = OutfitRig.Part("again", shared, ["Hips"], OutfitRig.Textured("blue again", blue));
        var before = shared.UV0;

        var info = rig.Look.MergeParts([top, legs, again], true);

        Assert.Equal(before, shared.UV0);
        var atlas = Assert.IsType<Texture2D>(info.mergedMat.MainTexture);
        Assert.True(atlas.HasMipmaps);
        var uvs = info.mergedMesh.UV0;
        Assert.Equal(12, uvs.Length);
        Color At(Vector2 uv) => atlas.GetPixel((int)(uv.X * atlas.Width), (int)(uv.Y * atlas.Height));
        // Corners 0 and 2 are opposite ends of a quad, so their average is the middle of its atlas
        // rectangle, clear of the borders where neighbouring colours could be sampled.
        Vector2 Centre(int quad) => (uvs[quad * 4] + uvs[quad * 4 + 2]) / 2;
        Assert.Equal(Color.Red, At(Centre(0)));
        Assert.Equal(Color.Blue, At(Centre(1)));
        Assert.Equal(Color.Blue, At(Centre(2)));
        // Quads 0 and 2 come from the same mesh, yet each must land in the rectangle of its own
        // part's texture.
        Assert.NotEqual(Centre(0), Centre(2));
    }

    [Fact]
    public void AnAtlasMergeGivesEachSubMeshItsOwnMaterialsRectangle()
    {
        // The second material has no texture, and its sub-mesh is expected to sample white.
        var robe = OutfitRig.Part("robe", OutfitRig.Quad(0, subMeshes: 2), ["Hips"],
            OutfitRig.Textured("red", OutfitRig.Filled(Color.Red)), OutfitRig.Textured("plain", null));

        var info = rig.Look.MergeParts([robe], true);

        var atlas = (Texture2D)info.mergedMat.MainTexture!;
        var uvs = info.mergedMesh.UV0;
        var tris = info.mergedMesh.GetTriangles(0);
        // Goes through the index buffer because each sub-mesh entry has its own copy of the
        // vertices; triangle 0 belongs to the first entry and triangle 1 to the second.
        Color Sampled(int triangle)
        {
            var centre = (uvs[tris[triangle * 3]] + uvs[tris[triangle * 3 + 1]] + uvs[tris[triangle * 3 + 2]]) / 3;
            return atlas.GetPixel((int)(centre.X * atlas.Width), (int)(centre.Y * atlas.Height));
        }
        Assert.Equal(Color.Red, Sampled(0));
        Assert.Equal(Color.White, Sampled(1));
    }

    [Fact]
    public void AWidgetParentIsCachedOnceFoundAndAMissIsSearchedAgain()
    {
        Assert.Same(rig.Head, rig.Look.GetWidgetParent("Head"));
        // After the rename a fresh search for Head would fail, so the next hit can only come from
        // the cache.
        rig.Head.Name = "Helmet";
        Assert.Same(rig.Head, rig.Look.GetWidgetParent("Head"));
        // Names match by exact case, even against the cached Head.
        Assert.Null(rig.Look.GetWidgetParent("head"));
        Assert.Null(rig.Look.GetWidgetParent("Hand"));
        // Hand was missed just before; finding it now shows that a miss is not remembered.
        rig.Leg.Name = "Hand";
        Assert.Same(rig.Leg, rig.Look.GetWidgetParent("Hand"));
    }

    [Fact]
    public void ColourChangesKeepEarlierPropertiesAndNeedARenderer()
    {
        // With no renderer yet, the call must neither throw nor create one.
        rig.Look.SetSkinColor(7);
        Assert.Null(rig.Skeleton.GetComponent<SkinnedMeshRenderer>());

        rig.Look.ChangeLook([OutfitRig.Part("top", OutfitRig.Quad(0), ["Hips"], rig.CharacterMat)]);
        // The three setters write to one property block, so each has to keep what is already
        // there; starting from an empty block would lose the hair index set first.
        rig.Look.SetHairColor(2);
        rig.Look.SetSkinColor(3);
        rig.Look.SetModelColor(new Color(0.5f, 0.25f, 1, 1));

        var block = new MaterialPropertyBlock();
        rig.Skeleton.GetComponent<SkinnedMeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(3.0f, block.GetFloat(CharacterChangeLook.SkinIndexProperty));
        Assert.Equal(2.0f, block.GetFloat(CharacterChangeLook.HairIndexProperty));
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), block.GetColor(CharacterChangeLook.ColorProperty));
    }

    [Fact]
    public void CleaningRemovesTheSkeletonsRendererAndCharacterDressesAtStart()
    {
        var holder = new GameObject("Character");
        holder.SetActive(false);
        var character = holder.AddComponent<Character>();
        character.look = rig.Look;
        character.clothes = [OutfitRig.Part("top", OutfitRig.Quad(0), ["Hips", "Spine"], rig.CharacterMat)];
        holder.SetActive(true);
        // Activation alone does not dress the character; that happens in the first frame.
        Assert.Null(rig.Skeleton.GetComponent<SkinnedMeshRenderer>());

        host.Step();

        Assert.Equal(4, rig.Skeleton.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.VertexCount);
        rig.Look.CleanOldSKinned();
        Assert.Null(rig.Skeleton.GetComponent<SkinnedMeshRenderer>());
        // A second clean finds no renderer and must pass quietly.
        rig.Look.CleanOldSKinned();
    }
}
