using Engine.Host;

namespace Engine.Tests.Window;

public class DisplayHoldTests
{
    [Fact]
    public void WhileTheCheckHoldsTheDisplayClientsThatComeAndGoAreAllAccepted()
    {
        // A server whose last client leaves resets and refuses the next one for a moment; the window library
        // connects right after the check, so the check must still be connected then.
        using var display = PrivateDisplay.Start();
        using var check = DisplayHold.Connect(display.Name);
        Assert.NotNull(check);

        var refused = 0;
        for (var i = 0; i < 300; i++)
        {
            using var client = DisplayHold.Connect(display.Name);
            if (client is null) refused++;
        }

        Assert.Equal(0, refused);
    }
}
