/*
 * Drives the runner game through simulated pointer, touch and key input, one headless frame at a
 * time, and checks what the controls do. Tests that need a running player use the fixture as it
 * comes; those about the how-to-play panel or the countdown keep the panel open and close it
 * themselves. Swipes are read from static flags after a frame has run, so input must be set first,
 * then a frame stepped, then the flags read.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>Swipes, the countdown and delayed start, the pause, the how-to-play close and the camera.</summary>
public class ControlsTests
{
    /// <summary>
    /// Joins the flags that are set, in the fixed order L, R, U, D, so two directions raised in one
    /// frame would show as two letters and fail the comparison.
    /// </summary>
    private static string Swipes() =>
        (SwipeManager.SwipeLeft ? "L" : "") + (SwipeManager.SwipeRight ? "R" : "") + (SwipeManager.SwipeUp ? "U" : "") + (SwipeManager.SwipeDown ? "D" : "");

    /// <summary>
    /// The limit is strict and applies to the whole drag, not to one side: 100 pixels give nothing
    /// and 101 a swipe, while (80, 80) is about 113 long and counts though neither side passes 100.
    /// </summary>
    [Theory]
    // window pixels grow downwards: a drag towards the top of the screen is a swipe up
    [InlineData(-100f, 0f, "")]
    [InlineData(-101f, 0f, "L")]
    [InlineData(101f, 0f, "R")]
    [InlineData(0f, -100f, "")]
    [InlineData(0f, -101f, "U")]
    [InlineData(0f, 101f, "D")]
    [InlineData(80f, 80f, "D")] // |dx| = |dy|: vertical
    [InlineData(-80f, -80f, "U")]
    [InlineData(90f, -60f, "R")]
    public void ADragLongerThan100PixelsIsOneSwipeAlongItsLongerSide(float dx, float dy, string expected)
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var input = f.Host.Input;
        var start = new Vector2(640, 360);
        input.MovePointer(start);
        input.PointerDown();
        f.Runner.Frames(1);
        var seen = "";
        // The drag grows in quarters and the flags are collected after each. For 101 pixels the
        // steps reach 25.25, 50.5, 75.75 and 101, so only the last one crosses the limit.
        for (var i = 1; i <= 4; i++)
        {
            input.MovePointer(start + new Vector2(dx, dy) * (i / 4f));
            f.Runner.Frames(1);
            seen += Swipes();
        }
        // The pointer stays down without moving; a flag left set or a second swipe from the same
        // drag would add a letter.
        f.Runner.Frames(3);
        seen += Swipes();
        input.PointerUp();
        f.Runner.Frames(1);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ATouchSwipesTooAndOneDragGivesOneSwipe()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var input = f.Host.Input;
        var seen = "";
        input.SetTouches([new Touch(0, TouchPhase.Began, new Vector2(600, 400), Vector2.Zero)]);
        f.Runner.Frames(1);
        Assert.True(SwipeManager.Tap);
        // From x = 600 the finger is 50, 150, 300 and 500 pixels away. The second step makes the
        // swipe; the later ones move more than 100 pixels further and must still add nothing.
        foreach (var x in new[] { 650f, 750f, 900f, 1100f })
        {
            input.SetTouches([new Touch(0, TouchPhase.Moved, new Vector2(x, 400), Vector2.Zero)]);
            f.Runner.Frames(1);
            seen += Swipes();
        }
        input.SetTouches([new Touch(0, TouchPhase.Ended, new Vector2(1100, 400), Vector2.Zero)]);
        f.Runner.Frames(1);
        input.SetTouches([]);
        f.Runner.Frames(1);
        Assert.Equal("R", seen);
    }

    [Fact]
    public void ASwipeMovesTheRunnerLikeItsKey()
    {
        var f = new RunnerFixture();
        var input = f.Host.Input;
        input.MovePointer(new Vector2(640, 360));
        input.PointerDown();
        f.Runner.Frames(1);
        // 240 pixels to the left, well over the limit; the frames that follow let the runner take
        // up the swipe.
        input.MovePointer(new Vector2(400, 360));
        f.Runner.Frames(3);
        input.PointerUp();
        f.Runner.Frames(3);
        Assert.Equal(SIDE.Left, f.Player!.m_Side);
    }

    [Fact]
    public void TheCountdownShowsOneTwoGoASecondEachWhileTheRunnerWaitsThreeSeconds()
    {
        var f = new RunnerFixture(closeHowToPlay: false);
        var p = f.Player!;
        var countDown = f.Ui.CountDown!;
        f.Runner.Seconds(1f);
        Assert.False(countDown.GameObject.ActiveSelf);
        Assert.False(p.MovementEnabled);
        f.Hud.CloseHowToPlay();
        var shown = new List<string>();
        var frames = 0;
        // The frame cap ends the loop if the runner never starts; the count would then be 401,
        // about 6.7 seconds, and fail the range check below.
        while (!p.MovementEnabled && frames++ < 400)
        {
            f.Runner.Frames(1);
            // A label stays up for many frames, so it is noted only when it differs from the last
            // one noted.
            if (countDown.GameObject.ActiveSelf && (shown.Count == 0 || shown[^1] != countDown.CountDownText!.Text))
                shown.Add(countDown.CountDownText!.Text);
        }
        Assert.Equal(["1", "2", CountryRunnerTexts.Go.Current], shown);
        Assert.InRange(frames / 60f, 2.95f, 3.1f);
        Assert.Equal(7f, p.fwdSpeed);
        // The field holds the plain word, while the text on screen is in the current language.
        Assert.Equal("GO", countDown.countText);
        f.Runner.Seconds(0.1f);
        Assert.False(countDown.GameObject.ActiveSelf);
        f.Runner.Seconds(2f);
        Assert.False(countDown.GameObject.ActiveSelf);
        // A further start shows "GO" once more, then hides.
        countDown.StartCountDown();
        Assert.True(countDown.GameObject.ActiveSelf);
        Assert.Equal(CountryRunnerTexts.Go.Current, countDown.CountDownText!.Text);
        f.Runner.Seconds(1.1f);
        Assert.False(countDown.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, countDown.Transform.LocalScale);
    }

    [Fact]
    public void ThePauseStopsTimeAndTheRunnerAndUnpausingAlwaysLetsItMove()
    {
        var f = new RunnerFixture();
        var p = f.Player!;
        f.Runner.Seconds(0.5f);
        // Hidden on purpose, so that the check after pausing proves the pause shows the body
        // again.
        f.Player!.SetRendererVisibility(false);
        // Emptied so that the lines looked for below can only come from this pause and resume.
        f.Log.Clear();
        f.Hud.Pause();
        Assert.True(f.Hud.Paused);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.False(p.MovementEnabled);
        Assert.True(p.PlayerBodyRenderer!.Shown);
        Assert.True(f.Log.Contains("paused game"));
        Assert.True(f.Log.Contains("SFX: PauseIn"));
        var z = p.Transform.Position.Z;
        f.Press(Key.Left);
        // Frames still run while the time scale is 0, so a runner that ignored the pause would
        // have moved on or changed lane by now.
        f.Runner.Seconds(1f);
        Assert.Equal(z, p.Transform.Position.Z);
        Assert.Equal(SIDE.Mid, p.m_Side);
        f.Hud.Resume();
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(p.MovementEnabled);
        Assert.True(f.Log.Contains("unpaused game"));
        Assert.True(f.Log.Contains("SFX: PauseOut"));
        f.Runner.Seconds(0.2f);
        Assert.True(p.Transform.Position.Z > z);
        Assert.Equal(SIDE.Mid, p.m_Side); // the key pressed while paused was not kept

        // Stopped at a question place, unpausing re-enables movement but the speed stays 0.
        var pause = f.Hud.PauseController!;
        p.MovementEnabled = false;
        p.InQuestion = true;
        p.fwdSpeed = 0f;
        pause.PauseGame(true);
        pause.PauseGame(false);
        Assert.True(p.MovementEnabled);
        Assert.Equal(0f, p.fwdSpeed);
    }

    [Fact]
    public void ThePauseWaitsForTheHowToPlayAndTheQuestionAndEscapeTogglesIt()
    {
        // Three states in turn: the open panel refuses the pause, Enter closes it and Escape then
        // toggles the pause, and an open question refuses it again with time still running.
        var f = new RunnerFixture(closeHowToPlay: false);
        f.Hud.Pause();
        Assert.False(f.Hud.Paused);
        f.Press(Key.Enter);
        Assert.False(f.Hud.HowToPlayOpen);
        f.Press(Key.Escape);
        Assert.True(f.Hud.Paused);
        f.Press(Key.Escape);
        Assert.False(f.Hud.Paused);
        f.Panels.ShowUI();
        f.Runner.Frames(2);
        f.Press(Key.Escape);
        Assert.False(f.Hud.Paused);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void QuittingFromThePauseLeavesTimeRunning()
    {
        var f = new RunnerFixture();
        f.Hud.Pause();
        // Quitting must put the time scale back from 0, or whatever comes next would stand still.
        f.Hud.QuitToGames();
        f.Runner.Frames(2);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.Null(f.Host.FindObjectOfType<Game2_PlayerController>());
    }

    [Fact]
    public void WithoutARunnerTheHowToPlayCloseAndThePauseOnlyLog()
    {
        // The character is chosen by 0 or 1, so 5 gives no player and both actions have nothing to
        // act on.
        var f = new RunnerFixture(isBoy: 5, closeHowToPlay: false);
        f.Hud.CloseHowToPlay();
        Assert.True(f.Log.Contains("Could not find game 2 player controller in tutorial close"));
        f.Hud.PauseController!.PauseGame(true);
        // The pause must give up before it touches the time scale; otherwise the game would freeze
        // with no runner to resume.
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.Log.Contains("paused game"));
    }

    [Fact]
    public void TheCameraFollowsSidewaysAndForwardAtItsOwnHeightAndNeverEntersTheHouses()
    {
        var f = new RunnerFixture();
        // With the rows gone, no obstacle can disturb the run while the camera is measured.
        f.ClearRows();
        var p = f.Player!;
        var follow = f.Host.FindObjectOfType<Game2_CameraFollow>()!;
        var offset = follow.Offset;
        f.Press(Key.Right);
        f.Press(Key.Up);
        // Measured after a lane change and a jump: X and Z match the player plus the offset, but Y
        // is the offset alone, so a jump does not lift the camera.
        f.Runner.Seconds(0.4f);
        var eye = follow.Transform.Position;
        Assert.Equal(p.Transform.Position.X + offset.X, eye.X, 2);
        Assert.Equal(p.Transform.Position.Z + offset.Z, eye.Z, 2);
        Assert.Equal(offset.Y, eye.Y, 2);
        // The houses begin beyond the road and pavements; the camera stays over the lanes.
        Assert.InRange(MathF.Abs(eye.X), 0f, StreetModels.HouseLine - 2f);
    }

    [Fact]
    public void TheArrowsSteerTheRunnerWithoutPuttingTheFocusOnAButton()
    {
        var f = new RunnerFixture();
        f.Press(Key.Left);
        f.Press(Key.Up);
        Assert.Null(f.Host.Ui.Focused);
    }
}
