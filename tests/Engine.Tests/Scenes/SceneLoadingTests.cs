/*
 * Exercises scene loading, additive loading, asynchronous loading and unloading through the static
 * SceneManager, with a headless host supplying frames on demand. The constructor clears the shared
 * Journal, redirects console output to a capturing sink and registers two code-built scenes, so a
 * test starts from known state. Objects made by Probed leave their lifecycle messages in Journal,
 * which lets a test check order as well as outcome. Plain loads are checked straight after the
 * call, while asynchronous work is checked after host.Step has run frames.
 */
using System.Collections;
using Engine.Content;
using Engine.Host;
using Engine.Tests.Lifecycle;

namespace Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// constructor touches the journal, the console and the registry.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();
    private readonly CapturingConsoleSink console = new();

    public SceneLoadingTests()
    {
        // Journal is static and outlives a test instance, so entries left by an earlier test would
        // otherwise show up in the exact sequences compared below.
        Journal.Clear();
        EngineConsole.SetSinks(console);
        SceneRegistry.Register("Menu", _ => Probed("menu item"));
        SceneRegistry.Register("Town", _ =>
        {
            Probed("house");
            Probed("well");
        });
    }

    [Fact]
    public void ASingleLoadDestroysWhatDoesNotSurviveBeforeTheNewSceneWakes()
    {
        // The three setups differ in what a single load does to them: keeper is marked to survive,
        // old is a root that goes, and old child goes only because its parent does.
        GameObject keeper = Probed("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        GameObject old = Probed("old");
        GameObject oldChild = Probed("old child");
        oldChild.Transform.SetParent(old.Transform);
        // Creating the probes has already journalled their own waking; dropping that leaves just
        // what the load causes.
        Journal.Clear();

        Scene town = SceneManager.LoadScene("Town");

        // The whole old tree is disabled, parent before child, before any of it is destroyed, and
        // only then do the new objects wake. Each new object gets Awake and OnEnable before the
        // next one starts. No keeper entry appears, so moving to the survivor scene must not
        // toggle it.
        Assert.Equal(
            ["old.OnDisable", "old child.OnDisable", "old.OnDestroy", "old child.OnDestroy",
             "house.Awake", "house.OnEnable", "well.Awake", "well.OnEnable"],
            Journal.Take());
        Assert.True(old.IsNull() && oldChild.IsNull());
        Assert.False(keeper.IsNull());
        Assert.Equal(SceneManager.SurvivorSceneName, keeper.Scene.Name);
        Assert.Equal(town, SceneManager.GetActiveScene());
        Assert.Equal(["house", "well"], town.GetRootGameObjects().Select(o => o.Name));
        // The survivor scene holding keeper is not counted, so Town alone gives 1.
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void MarkingAChildToSurviveKeepsItsWholeTree()
    {
        GameObject root = new("root");
        GameObject child = new("child");
        child.Transform.SetParent(root.Transform);

        // The call is given a component on the child, not the root. The mark has to climb from
        // component to object to root, because a child cannot outlive a destroyed parent.
        EngineObject.DontDestroyOnLoad(child.AddComponent<StateProbe>());
        SceneManager.LoadScene("Menu");

        Assert.False(root.IsNull() || child.IsNull());
        Assert.Equal(SceneManager.SurvivorSceneName, child.Scene.Name);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void AnAdditiveLoadKeepsTheOtherScenesAndTheActiveOne()
    {
        Scene start = SceneManager.GetActiveScene();
        GameObject existing = Probed("existing");

        Scene menu = SceneManager.LoadScene("Menu", LoadSceneMode.Additive);

        Assert.False(existing.IsNull());
        Assert.Equal(start, SceneManager.GetActiveScene());
        // The start scene plus Menu makes 2; the additive load neither replaces the start scene
        // nor takes over as active.
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal(menu, SceneManager.GetSceneByName("Menu"));
        // One probe sits on the existing object and one on the menu item, so the search must span
        // both loaded scenes.
        Assert.Equal(2, EngineObject.FindObjectsOfType<StateProbe>().Length);
        Assert.NotNull(GameObject.Find("menu item"));
    }

    [Fact]
    public void AHeldAsyncLoadStopsShortUntilActivationIsAllowed()
    {
        SceneLoadOperation operation = SceneManager.LoadSceneAsync("Town");
        // Activation has to be held back before the first step, since a single step is enough to
        // finish a load that is allowed to activate.
        operation.AllowSceneActivation = false;
        // Queued behind the held load, this one has no hold of its own, yet it must wait its turn.
        SceneLoadOperation after = SceneManager.LoadSceneAsync("Menu", LoadSceneMode.Additive);

        // Several frames show that the hold lasts and is not just a delay of one frame.
        host.Step(5);

        // Progress parks at exactly 0.9 while activation is withheld and reaches 1 only with
        // completion.
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.False(after.IsDone);
        Assert.Null(GameObject.Find("house"));

        operation.AllowSceneActivation = true;
        // One step completes the held load and then the one queued behind it.
        host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal("Town", operation.Scene.Name);
        Assert.True(after.IsDone);
        // Order shows that the requests ran in sequence: Town, a single load, replaced the start
        // scene, then Menu was added after it. Had Menu gone first, Town would have removed it.
        Assert.Equal(["Town", "Menu"], Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }

    [Fact]
    public void ARoutineWaitingOnALoadResumesOnceItIsDone()
    {
        GameObject keeper = new("keeper");
        // The single load destroys ordinary objects, and a routine on a destroyed runner could not
        // resume to write the second entry.
        EngineObject.DontDestroyOnLoad(keeper);
        var log = new List<string>();
        keeper.AddComponent<Runner>().StartRoutine(LoadTown());

        // The same step both finishes the load and resumes the routine, so no extra frame lies
        // between them.
        host.Step();

        Assert.Equal(["requested", "loaded: house"], log);

        IEnumerator LoadTown()
        {
            SceneLoadOperation operation = SceneManager.LoadSceneAsync("Town");
            log.Add("requested");
            yield return operation;
            log.Add($"loaded: {operation.Scene.GetRootGameObjects()[0].Name}");
        }
    }

    [Fact]
    public void AnAsyncUnloadDestroysTheSceneAndInvalidatesItsHandle()
    {
        Scene menu = SceneManager.LoadScene("Menu", LoadSceneMode.Additive);
        // Making Menu active forces the unload to pick another active scene; the final assertion
        // expects the start scene, which the additive load left in place.
        SceneManager.SetActiveScene(menu);
        GameObject item = GameObject.Find("menu item")!;

        SceneUnloadOperation operation = SceneManager.UnloadSceneAsync(menu);
        // The request alone destroys nothing; the object is still alive until the host steps.
        Assert.False(item.IsNull());
        host.Step();

        Assert.True(operation.IsDone);
        Assert.True(item.IsNull());
        // The handle was taken before the unload, so a kept copy must report the loss itself
        // instead of passing for a live scene.
        Assert.False(menu.IsValid);
        Assert.False(menu.IsLoaded);
        Assert.Equal(SceneManager.StartSceneName, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void BadRequestsFailClearly()
    {
        ArgumentException unknown = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", unknown.Message);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        // The active scene is the only one loaded here, as the failed loads above added nothing.
        // Unloading it is an invalid operation, whereas a default handle names no scene and is a
        // bad argument.
        Assert.Throws<InvalidOperationException>(() => SceneManager.UnloadSceneAsync(SceneManager.GetActiveScene()));
        Assert.Throws<ArgumentException>(() => SceneManager.UnloadSceneAsync(default));
    }

    [Fact]
    public void AFailingBuilderIsLoggedAndTheSceneStillLoads()
    {
        SceneRegistry.Register("Broken", _ =>
        {
            // One object is built before the throw, so the test can tell whether partial work is
            // kept; its Awake entry below shows that it is.
            Probed("built");
            throw new InvalidOperationException("builder failed");
        });

        Scene scene = SceneManager.LoadScene("Broken");

        Assert.True(scene.IsLoaded);
        Assert.Equal("builder failed", Assert.Single(console.Entries).Exception!.Message);
        Assert.Contains("built.Awake", Journal.Take());
    }

    /// <summary>
    /// The first value selects how BrokenSource misbehaves, the second is the start of the reason
    /// expected. Matching by prefix leaves any trailing detail, such as block numbers or parser
    /// text, unpinned.
    /// </summary>
    public static TheoryData<string, string> UnreadableDescriptions => new()
    {
        { "missing", "the file is listed but its data is missing" },
        { "unreadable", "disk read failed" },
        { "damaged", "damaged archive entry" },
        { "not json", "scenes/Hall.scene.json: line 1, byte 2: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(UnreadableDescriptions))]
    public void ADescriptionThatCannotBeReadIsAFailedLoadNamingTheSceneAndTheFile(string damage, string reason)
    {
        // The broken content must be in place before the description source is asked for Hall,
        // since that source finds scene files through Resources.
        Resources.UseSource(new BrokenSource(damage));
        SceneRegistry.AddSource(new SceneDescriptionSource());
        var failures = new List<SceneLoadException>();
        SceneManager.LoadFailed += failures.Add;

        // Listing is enough for the scene to be known, even though its data cannot be read; the
        // trouble surfaces only on loading.
        Assert.True(SceneRegistry.Contains("Hall"));
        Scene scene = SceneManager.LoadScene("Hall");

        // The load still yields a loaded scene. The failure travels through LoadFailed and leaves
        // the console empty, unlike a throwing builder, which is logged.
        Assert.True(scene.IsLoaded);
        var failure = Assert.Single(failures);
        Assert.Equal(("Hall", "scenes/Hall.scene.json"), (failure.SceneName, failure.File));
        Assert.StartsWith(reason, failure.Reason);
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void ScenesComeFromCodeBuildersFirstAndThenFromSources()
    {
        // The source is added before the code builder and also offers Shared, so the builder wins
        // by kind and not by being registered first.
        SceneRegistry.AddSource(new FakeSource());
        SceneRegistry.Register("Shared", _ => new GameObject("from code"));

        SceneManager.LoadScene("Described");
        Assert.NotNull(GameObject.Find("from description"));
        SceneManager.LoadScene("Shared");
        Assert.NotNull(GameObject.Find("from code"));
        Assert.False(SceneRegistry.Contains("Nowhere"));
    }

    [Fact]
    public void TimeSinceSceneLoadRestartsWithEachLoad()
    {
        // Three steps of 0.5 give 1.5. These values are exact in binary floating point, so plain
        // equality holds.
        host.Step(3, 0.5f);
        Assert.Equal(1.5f, Time.SinceSceneLoad);

        SceneManager.LoadScene("Menu");
        Assert.Equal(0f, Time.SinceSceneLoad);
        host.Step(1, 0.5f);
        Assert.Equal(0.5f, Time.SinceSceneLoad);
    }

    private static GameObject Probed(string name)
    {
        // The name is set before the probe is added, so even the first Awake entry carries it.
        GameObject gameObject = new(name);
        gameObject.AddComponent<StateProbe>();
        return gameObject;
    }

    private sealed class Runner : Behaviour;

    /// <summary>Content that lists only "scenes/Hall.scene.json" and cannot give its data as it should.</summary>
    private sealed class BrokenSource(string damage) : IContentSource
    {
        private const string Hall = "scenes/Hall.scene.json";

        /// <summary>
        /// Claims the file exists whatever the damage, which is what separates a listed but
        /// unreadable file from an absent one.
        /// </summary>
        public bool Exists(string path) => path == Hall;

        /// <summary>
        /// Damage takes one of three routes: a null stream, an exception on opening, or a readable
        /// stream whose bytes fail later in parsing. Other paths give null.
        /// </summary>
        public Stream? Open(string path) => path != Hall ? null : damage switch
        {
            "missing" => null,
            "unreadable" => throw new IOException("disk read failed"),
            "damaged" => throw new InvalidDataException("damaged archive entry vkd/objects/ab/cd: block 0000000000000001 holds corrupt compressed data"),
            _ => new MemoryStream("not json"u8.ToArray()),
        };
    }

    private sealed class FakeSource : ISceneSource
    {
        /// <summary>
        /// Null means the source does not know the name, which is how Contains can answer false for
        /// Nowhere.
        /// </summary>
        public Action<Scene>? FindBuilder(string sceneName) => sceneName switch
        {
            "Described" => _ => new GameObject("from description"),
            "Shared" => _ => new GameObject("from description"),
            _ => null,
        };
    }
}
