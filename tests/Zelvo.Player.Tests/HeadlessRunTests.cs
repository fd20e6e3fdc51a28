using Engine;

namespace Zelvo.Player.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void StepsTheGivenFramesAndQuits()
    {
        bool quitting = false;
        Application.Quitting += () => quitting = true;
        try
        {
            Assert.Equal(0, HeadlessRun.Run(3));

            Assert.Equal(3, Time.FrameCount);
            Assert.True(quitting);
        }
        finally
        {
            Application.Reset();
        }
    }
}
