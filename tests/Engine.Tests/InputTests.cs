/*
 * Checks Input's per-frame state and the Screen values, fed by hand in place of a real host.
 * Input.AdvanceFrame starts a frame and ends the previous one's presses, releases and scroll,
 * while held buttons, pointer and touches stay. Both classes are static, so Dispose resets them.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class InputTests : IDisposable
{
    public void Dispose()
    {
        Input.Reset();
        Screen.Reset();
    }

    /// <summary>
    /// For { true, false } the second frame reports only up; one more false frame clears that too.
    /// Two true frames give held without down, since down needs a change.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, true, true, false)]
    [InlineData(new[] { true, true }, false, true, false)]
    [InlineData(new[] { true, false }, false, false, true)]
    [InlineData(new[] { true, false, false }, false, false, false)]
    [InlineData(new[] { false }, false, false, false)]
    public void AButtonIsDownInTheFrameItIsPressedHeldUntilReleasedAndUpInTheFrameItIsReleased(
        bool[] statePerFrame, bool down, bool held, bool up)
    {
        foreach (bool pressed in statePerFrame)
        {
            // Must come before the frame's input: called after it, the presses and releases just
            // fed would already be over when the asserts read them.
            Input.AdvanceFrame();
            Input.SetMouseButton(MouseButton.Left, pressed);
            Input.SetKey(Key.Space, pressed);
        }

        Assert.Equal((down, held, up), (Input.GetMouseButtonDown(MouseButton.Left), Input.GetMouseButton(MouseButton.Left), Input.GetMouseButtonUp(MouseButton.Left)));
        Assert.Equal((down, held, up), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        Assert.False(Input.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameCountsAsBothButLeavesNothingHeld()
    {
        Input.AdvanceFrame();
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);

        // Down and up record that a change happened during the frame, whereas held is the latest
        // state, so down can be true while held is false.
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void ScrollAddsUpWithinAFrameAndPointerAndTouchesStayUntilFedAgain()
    {
        var touch = new Touch(3, TouchPhase.Began, new Vector2(10, 20));
        Input.AdvanceFrame();
        Input.AddScroll(new Vector2(0, 1));
        Input.AddScroll(new Vector2(0, 2));
        Input.SetMousePosition(new Vector2(5, 6));
        Input.SetTouches([touch]);
        Assert.Equal(new Vector2(0, 3), Input.ScrollDelta);

        Input.AdvanceFrame();

        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
        Assert.Equal(new Vector2(5, 6), Input.MousePosition);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(touch, Input.GetTouch(0));
    }

    [Fact]
    public void TheSafeAreaIsTheWholeScreenUntilTheHostSetsOne()
    {
        Screen.SetSize(600, 800);
        Assert.Equal(new Rect(0, 0, 600, 800), Screen.SafeArea);
        Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);

        Screen.SetSafeArea(new Rect(0, 40, 600, 720));
        // Resizing after the safe area is set must not bring back the whole-screen default; 800 by
        // 600 is wider than tall, hence landscape.
        Screen.SetSize(800, 600);

        Assert.Equal(new Rect(0, 40, 600, 720), Screen.SafeArea);
        Assert.Equal(ScreenOrientation.Landscape, Screen.Orientation);
    }
}
