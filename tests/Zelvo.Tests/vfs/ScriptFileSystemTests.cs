/*
 * Runs short Lua scripts in a booted environment and checks which file systems and settings they
 * may create or change. Refusals reach the test as a LuaScriptException whose message names the
 * setting at fault. The refusal tests then look at the disk or at FileSystem.Default as well,
 * because an exception alone would not show that nothing had been created or changed before it.
 */
using Engine.Scripting;
using Zelvo.Tests.Lua;

namespace Zelvo.Tests.Vfs;

/// <summary>File systems and settings as scripts see them: confined to the game's folders, the default read-only.</summary>
public sealed class ScriptFileSystemTests : LuaScope
{
    private readonly LuaEnvironment mEnv;

    public ScriptFileSystemTests() => mEnv = Booted().Env!;

    /// <summary>
    /// Puts the sandbox folders in front of the script as Lua locals. Long brackets take the paths
    /// literally, so a backslash in them is no escape.
    /// </summary>
    private object?[] Run(string script) => mEnv.DoString(
        $"local DATA, CACHE, OUT = [[{Box.PersistentRoot}]], [[{Box.CacheRoot}]], [[{Box.Outside}]]\n" + script);

    [Theory]
    [InlineData("local s = Zelvo.Setting() s.Root = OUT return Zelvo.FileSystem(s)", "Root")]
    [InlineData("local s = Zelvo.Setting() s.Root = DATA .. '/../outside' return Zelvo.FileSystem(s)", "Root")]
    [InlineData("local s = Zelvo.Setting() s.Root = '/' return Zelvo.FileSystem(s)", "Root")]
    [InlineData("local s = Zelvo.Setting() s.TempPath = OUT return Zelvo.FileSystem(s)", "TempPath")]
    [InlineData("local s = Zelvo.Setting() s.Root = DATA s.TempPath = DATA .. '/../outside/tmp' return Zelvo.FileSystem(s)", "TempPath")]
    public void AScriptMadeFileSystemOutsideTheDataFolderIsRefusedBeforeAnythingIsCreated(string script, string setting)
    {
        // The folder has to exist, or listing it below would throw instead of showing that it is
        // empty.
        Directory.CreateDirectory(Box.Outside);
        var error = Assert.Throws<LuaScriptException>(() => Run(script));
        Assert.Contains($"{setting} '", error.Message);
        Assert.Contains("under the persistent data folder", error.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Box.Outside));
        // Catches the case with '/' as Root, which would leave its folders at the top of the disk.
        Assert.False(Directory.Exists("/vkd"));
    }

    /// <summary>
    /// These paths lie inside the game folders as text and leave them only through a link. In the
    /// second case tmp does not exist yet, so the link has to be resolved in its parent.
    /// </summary>
    [Theory]
    [InlineData("local s = Zelvo.Setting() s.Root = DATA .. '/link' return Zelvo.FileSystem(s)", "Root")]
    [InlineData("local s = Zelvo.Setting() s.Root = DATA s.TempPath = CACHE .. '/link/tmp' return Zelvo.FileSystem(s)", "TempPath")]
    public void AScriptMadeFileSystemWhoseFolderLinksOutsideIsRefusedBeforeAnythingIsCreated(string script, string setting)
    {
        Directory.CreateDirectory(Box.Outside);
        Directory.CreateSymbolicLink(Box.PersistentRoot + "/link", Box.Outside);
        Directory.CreateSymbolicLink(Box.CacheRoot + "/link", Box.Outside);

        var error = Assert.Throws<LuaScriptException>(() => Run(script));

        Assert.Contains($"{setting} '", error.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Box.Outside));
    }

    /// <summary>
    /// A script may write to a fresh setting until a file system is made from it; the fifth case
    /// fails only because of that order. In the last, writing to its own setting first gives no
    /// access to the default's.
    /// </summary>
    [Theory]
    [InlineData("Zelvo.FileSystem.Default.Setting.Root = OUT", "Setting.Root is read-only to scripts")]
    [InlineData("Zelvo.FileSystem.Default.Setting.TempPath = OUT", "Setting.TempPath is read-only to scripts")]
    [InlineData("Zelvo.FileSystem.Default.Setting.ResServer = 'http://elsewhere'", "Setting.ResServer is read-only to scripts")]
    [InlineData("Zelvo.FileSystem.Default = Zelvo.FileSystem(Zelvo.Setting())", "Default is read-only")]
    [InlineData("local s = Zelvo.Setting() local fs = Zelvo.FileSystem(s) s.Root = OUT", "Setting.Root is read-only to scripts")]
    [InlineData("local s = Zelvo.Setting() s.Root = DATA Zelvo.FileSystem.Default.Setting.Root = OUT", "Setting.Root is read-only to scripts")]
    public void TheDefaultAndSettingsInUseAreReadOnlyToScripts(string script, string expected)
    {
        var before = FileSystem.Default;
        var root = before.Setting.Root;
        Assert.Contains(expected, Assert.Throws<LuaScriptException>(() => Run(script)).Message);
        Assert.Same(before, FileSystem.Default);
        Assert.Equal(root, before.Setting.Root);
    }

    [Fact]
    public void ScriptsMakeFileSystemsInsideTheGameFolders()
    {
        var results = Run("""
            local mine = Zelvo.Setting()
            mine.Root = DATA .. "/mine"
            mine.TempPath = DATA .. "/mine-temp"
            local fs = Zelvo.FileSystem(mine)
            local plain = Zelvo.FileSystem(Zelvo.Setting())
            local shared = Zelvo.FileSystem(Zelvo.FileSystem.Default.Setting)
            return fs.Setting.Root, plain.Setting.TempPath == CACHE, shared.Setting == Zelvo.FileSystem.Default.Setting
            """);

        // The script's three return values: a root of its own is kept, an untouched setting has
        // the cache folder as TempPath, and the default's setting may be reused though it cannot
        // be changed.
        Assert.Equal<object?>([Box.PersistentRoot + "/mine", true, true], results);
        Assert.True(Directory.Exists(Box.PersistentRoot + "/mine/vkd/objects"));
    }
}
