/*
 * Finishes a round of the dash game, starts another in the same program run, and checks that the
 * static PlayerController.GameOver no longer blocks dashing. FinishedRound plays the first round
 * through to its level-complete panel, and the theory then leaves it by one of that panel's two
 * buttons. The two facts set the flag by hand and let a respawn, or a scene load with no
 * character, clear it.
 */
using AulaArcade.Engine;
using AulaArcade.Games.Dash;
using AulaArcade.Scenes;

namespace AulaArcade.Tests.Dash;

/// <summary>A second round in the same program run, after the first one finished: the class-wide flags the first left behind.</summary>
public class PlayAgainTests
{
    private static DashFixture FinishedRound()
    {
        var f = new DashFixture(questions: 0);
        f.ClearObstacles();
        f.DashAndSettle();
        f.DashAndSettle();
        FinishTests.DashToTheEnd(f);
        // The level-complete panel comes up within this wait, and the callers click its buttons
        // next.
        f.Runner.Seconds(4.2f);
        Assert.True(f.Score.LevelCompleteShown);
        return f;
    }

    [Theory]
    [InlineData("play again")]
    [InlineData("back to the games, then game 1")]
    public void TheNextRoundDashesOnceItsHowToPlayIsClosed(string how)
    {
        var f = FinishedRound();
        if (how == "play again") f.Runner.Click(f.Hud.PlayAgainButton!);
        else
        {
            f.Runner.Click(f.Hud.BackToGamesButton!);
            f.Runner.Frames(2);
            f.Host.Scenes.LoadScene(SceneList.Game1);
        }
        f.Runner.Frames(3);
        Assert.False(PlayerController.GameOver);
        Assert.False(f.Score.LevelCompleteShown);
        f.PressDash(); // the new how-to-play panel still holds the dash
        f.Runner.Frames(30);
        Assert.Equal(0f, f.PlayerZ, 2);

        f.Runner.Press(Key.Enter);
        f.Runner.Frames(2);
        f.ClearObstacles();
        f.DashAndSettle();
        Assert.Equal(10f, f.PlayerZ, 2);
    }

    [Fact]
    public void EveryNewCharacterClearsTheFinishedFlag()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        PlayerController.GameOver = true;
        f.HitWith("Obstacle");
        f.Runner.Seconds(2.2f);
        Assert.False(PlayerController.GameOver);
    }

    [Fact]
    public void ANewRoundClearsTheFinishedFlagEvenWithoutACharacter()
    {
        // An isBoy of 2 gives no character, so only the round's own loading can clear the flag
        // here.
        var f = new DashFixture(isBoy: 2);
        PlayerController.GameOver = true;
        f.Host.Scenes.LoadScene(SceneList.Game1);
        f.Runner.Frames(3);
        Assert.Null(f.Player);
        Assert.False(PlayerController.GameOver);
    }
}
