namespace Zelvo;

/// <summary>The framework's boot modules, new objects in boot order.</summary>
internal static class BootModules
{
    public static IBootModule[] Create() => [new Coroutine(), new MainThreadFiber(), new GameObjectPoolManager(), new LuaModule()];
}
