/*
 * Checks how Singleton.Get finds or builds a service according to the attribute on its type. The
 * small Behaviour types each stand for one case, from a hierarchy path to no attribute at all. The
 * constructor writes two templates into a temporary folder and points Resources at it before the
 * test body runs. Created services hang below one shared root object, and Dispose clears that
 * registry before the engine scope itself is torn down.
 */
using Engine;
using Engine.Content;
using Engine.Fixtures;

namespace Zelvo.Tests.core;

[Singleton(Hierarchy = "Managers/Audio")]
public sealed class PlacedService : Behaviour;

[Singleton]
public sealed class RootService : Behaviour;

/// <summary>
/// Get only looks for an existing instance of this type and throws when there is none.
/// </summary>
[Singleton(CreateByManual = true)]
public sealed class ManualService : Behaviour;

[Singleton(PrefabPath = "services/with")]
public sealed class TemplateService : Behaviour;

/// <summary>
/// Its template exists but holds no component of this type, unlike TemplateMissing, whose path has
/// no template.
/// </summary>
[Singleton(PrefabPath = "services/without")]
public sealed class TemplateLacking : Behaviour;

[Singleton(PrefabPath = "services/missing")]
public sealed class TemplateMissing : Behaviour;

public sealed class Unmarked : Behaviour;

public sealed class SingletonTests : EngineScope
{
    private readonly string content = Directory.CreateTempSubdirectory("zelvo-singleton-").FullName;

    public SingletonTests()
    {
        // The template names its component by full type name, so the type is registered before any
        // template is loaded.
        TypeRegistry.Register<TemplateService>();
        WriteTemplate("services/with", DescriptionBuilder.Template().Object("ServiceTemplate", o => o.Component(typeof(TemplateService).FullName!)));
        WriteTemplate("services/without", DescriptionBuilder.Template().Object("Empty"));
        Resources.UseSource(new FolderContentSource(content));
    }

    public override void Dispose()
    {
        Singleton.Reset();
        // Resources is moved to an empty source before the folder behind the old one is deleted.
        Resources.UseSource(new EmptyContentSource());
        Directory.Delete(content, recursive: true);
        base.Dispose();
    }

    private void WriteTemplate(string path, DescriptionBuilder template)
    {
        var file = Path.Combine(content, path + EngineState.TemplateExtension);
        // Template paths contain a slash, so the "services" folder has to exist before the write.
        FileHelper.EnsureParentDirectory(file);
        File.WriteAllBytes(file, template.ToBytes());
    }

    /// <summary>
    /// Climbs to the topmost parent and joins the names on the way back, as in
    /// "Singleton/Managers/Audio/PlacedService".
    /// </summary>
    private static string PathOf(Transform transform) =>
        transform.Parent is null ? transform.Name : PathOf(transform.Parent) + "/" + transform.Name;

    [Fact]
    public void Get_creates_one_object_under_the_surviving_root_at_the_hierarchy_path_and_keeps_it()
    {
        var placed = Singleton.Get<PlacedService>();
        var again = Singleton.Get<PlacedService>();
        var atRoot = Singleton.Get<RootService>();

        Assert.Same(placed, again);
        Assert.Equal("Singleton/Managers/Audio/PlacedService", PathOf(placed.Transform));
        Assert.Equal("Singleton/RootService", PathOf(atRoot.Transform));
        Assert.Single(EngineObject.FindObjectsOfType<PlacedService>());
        // The root lives in a scene other than the active one.
        Assert.NotEqual(SceneManager.GetActiveScene(), Singleton.Root.Scene);
        Assert.True(Singleton.Exists<PlacedService>());
        // Exists only reports; asking about a type that was never requested creates nothing.
        Assert.False(Singleton.Exists<ManualService>());
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_and_destroying_the_root_empties_the_registry()
    {
        var first = Singleton.Get<RootService>();
        // Only the component is destroyed here. The registry must notice that its stored reference
        // is dead and build a new instance.
        EngineObject.DestroyImmediate(first);
        var second = Singleton.Get<RootService>();
        // Kept before the destruction, because reading Root afterwards yields a new object.
        var oldRoot = Singleton.Root;

        EngineObject.DestroyImmediate(oldRoot);

        Assert.NotSame(first, second);
        Assert.False(Singleton.Exists<RootService>());
        Assert.NotSame(oldRoot, Singleton.Root);
    }

    [Fact]
    public void A_manual_singleton_is_found_in_the_scene_and_left_where_it_is()
    {
        // The scene holds no instance yet, so the call fails; this must not stop the later call
        // from finding the placed one.
        Assert.Equal("Can't find Zelvo.Tests.core.ManualService in gameobject hierarchy.",
            Assert.Throws<InvalidOperationException>(Singleton.Get<ManualService>).Message);
        var placed = new GameObject("hand placed").AddComponent<ManualService>();

        Assert.Same(placed, Singleton.Get<ManualService>());
        // A manual instance is not moved under the shared root.
        Assert.Null(placed.Transform.Parent);
    }

    [Fact]
    public void A_template_singleton_is_a_named_copy_placed_under_the_root()
    {
        var service = Singleton.Get<TemplateService>();

        // The copy carries the type's name, not "ServiceTemplate", the name of the object in the
        // template.
        Assert.Equal("Singleton/TemplateService", PathOf(service.Transform));
    }

    [Fact]
    public void A_template_without_the_component_fails_and_leaves_no_copy_behind()
    {
        // The template itself loads, so the failure comes from the component lookup, and the type
        // must not be registered afterwards.
        var error = Assert.Throws<InvalidOperationException>(Singleton.Get<TemplateLacking>);

        Assert.Equal("Can't find Zelvo.Tests.core.TemplateLacking in prefab 'services/without'", error.Message);
        Assert.Null(GameObject.Find("TemplateLacking"));
        Assert.False(Singleton.Exists<TemplateLacking>());
    }

    [Fact]
    public void Missing_templates_and_unmarked_types_fail_with_their_messages()
    {
        Assert.Equal("Can't find prefab in 'services/missing'",
            Assert.Throws<InvalidOperationException>(Singleton.Get<TemplateMissing>).Message);
        // A type without the attribute is treated as a bad argument, while a missing template is
        // an invalid operation.
        Assert.Equal("Can't find SingletonAttribute in Zelvo.Tests.core.Unmarked.",
            Assert.Throws<ArgumentException>(Singleton.Get<Unmarked>).Message);
    }
}
