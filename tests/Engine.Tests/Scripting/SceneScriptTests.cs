/*
 * Checks that Lua can load a scene by its registered name and then see it as the active one, using
 * the same registry that C# code fills.
 */
using Engine.Host;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class SceneScriptTests : ScriptingTest
{
    [Fact]
    public void Scripts_load_a_registered_scene_by_name_and_read_the_active_scene()
    {
        _ = new HeadlessHost();
        // Loading runs this builder, and the object it creates is the single root counted below.
        SceneRegistry.Register("Kitchen", _ => new GameObject("Stove"));

        object?[] results = Env.DoString("""
            local SceneManager = Engine.SceneManager
            local scene = SceneManager.LoadScene("Kitchen")
            return scene.Name, SceneManager.GetActiveScene().Name, SceneManager.GetActiveScene().RootCount
            """);

        Assert.Equal(["Kitchen", "Kitchen", 1L], results);
        Assert.NotNull(GameObject.Find("Stove"));
        Assert.Contains("No scene named \"Cellar\"", Assert.Throws<LuaScriptException>(() => Env.DoString("Engine.SceneManager.LoadScene('Cellar')")).Message, StringComparison.Ordinal);
    }
}
