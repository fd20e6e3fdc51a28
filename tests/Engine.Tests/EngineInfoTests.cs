/*
 * Ties EngineInfo.Name to the real assembly name, so renaming one alone fails.
 */
namespace Engine.Tests;

public class EngineInfoTests
{
    [Fact]
    public void NamesTheEngineAssembly() => Assert.Equal(EngineInfo.Name, typeof(EngineInfo).Assembly.GetName().Name);
}
