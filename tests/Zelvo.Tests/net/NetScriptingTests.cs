using Engine.Scripting;
using Nolvi.Net;

namespace Zelvo.Tests.Net;

public sealed class NetScriptingTests : IDisposable
{
    private readonly LuaEnvironment env;

    public NetScriptingTests()
    {
        ScriptTypes.Register(typeof(ClientSession).Assembly);
        env = new LuaEnvironment();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void ScriptsBuildPacketsAndDriveASession()
    {
        var results = env.DoString("""
            local packet = Nolvi.Net.PackageInfo.Pack(0x1234, 0xABCD, '\255')
            local info = Nolvi.Net.PackageInfo(5, 7, 0)
            info.ProtoId = 9
            local session = Nolvi.Net.ClientSession()
            session.IsShort = true
            local sent = session:Send(packet)
            local refused = not pcall(function() session:BeginConnect('example.org', 1) end)
            session:Dispose()
            local hex = packet:gsub('.', function(c) return string.format('%02X', c:byte()) end)
            return hex, info.ProtoId, #info.Body, session.IsShort, sent, refused, session.IsDisposed
            """);

        Assert.Equal<object?>(["1234ABCD00000009FF", 9L, 0L, true, false, true, true], results);
    }
}
