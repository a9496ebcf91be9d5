/*
 * Checks the climb's score keeping and the screen around it, from target zones, coins and answers
 * to the climb bar, the pause and the level's end. Most tests call the score manager, the hud or
 * the chest directly and set the score or multiplier by hand, so that little flying is needed.
 * Results are read from the score, the log and the labels under the inner panel, where Flying
 * finds components by type and FlyingTexts finds texts by the name of their template. Labels
 * vanish after about a second of simulated time, so tests that count them let the old ones go
 * first.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>Points, multiplier, target zones, the flying labels, the climb bar, the pause and the level end.</summary>
public class ScoreTests
{
    private static List<T> Flying<T>(TowerFixture f) where T : class =>
        f.Ui.InnerPanel!.GetComponentsInChildren<T>().ToList();

    /// <summary>
    /// Only active children count, so copies waiting to be used do not appear. The text is read
    /// from the label on the first child, and the order is that of the panel's children, the newest
    /// last.
    /// </summary>
    private static List<string> FlyingTexts(TowerFixture f, string template) =>
        f.Ui.InnerPanel!.Transform.Children.Where(c => c.GameObject.ActiveSelf && c.Name.StartsWith(template))
            .Select(c => c.GetChild(0).GameObject.GetComponent<Label>()!.Text).ToList();

    /// <summary>A target placed at height 100 in front of a ball's column.</summary>
    private static G3_TargetPoint Target(TowerFixture f, float y = 100f) =>
        f.Host.Instantiate(f.Round.BullEye!, new Vector3(0, y, 17), Quaternion.Identity).GetComponentInChildren<G3_TargetPoint>()!;

    /// <summary>
    /// The distance is taken without its sign: under 1 is zone 2, under 2 is zone 1, and the rest
    /// is zone 0. The limits belong to the outer zone, so exactly 1.0 gives 400 and not 800.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 2, 800, "perfect")]
    [InlineData(-0.99f, 2, 800, "perfect")]
    [InlineData(1.0f, 1, 400, "great")]
    [InlineData(1.99f, 1, 400, "great")]
    [InlineData(2.0f, 0, 200, "")]
    [InlineData(-2.5f, 0, 200, "")]
    public void APoleScoresATargetByHowCloseToItsCentreItWentIn(float offset, int zone, int points, string praise)
    {
        var f = new TowerFixture(questions: 0);
        var target = Target(f);
        Assert.Equal(zone, target.GetRingZone(100 + offset));
        target.HitTarget(100 + offset);
        f.Runner.Frames(1);
        Assert.Equal(points, f.Score.score);
        Assert.Equal(1, f.Log.Count("Zone: " + zone));
        // Zone 0 still scores its 200 and shows the number, but it has no sound and no praise.
        Assert.Equal(zone > 0 ? 1 : 0, f.Log.Count("SFX: G3_HitTarget"));
        var messages = Flying<G3_TweenTargetMessage>(f);
        Assert.Equal(praise == "" ? 0 : 1, messages.Count);
        if (praise != "") Assert.Equal(praise == "perfect", messages.Single().perfect);
        Assert.Equal(["+" + points], FlyingTexts(f, "AddTargetNumberEffect"));
        // A target scores once: all its colliders are off.
        Assert.All(target.Transform.Parent!.GameObject.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));
    }

    [Fact]
    public void ATapOnATargetScoresItAndHangsTheBallThere()
    {
        var f = new TowerFixture(questions: 0);
        var start = f.Ball.Y;
        f.Pull(300);
        f.Runner.Until(() => f.Ball.Y > start + 6, 120);
        // The target is put one unit above the ball because the ball keeps rising during the frame
        // before the tap.
        var target = Target(f, f.Ball.Y + 1f);
        f.Runner.Frames(1);
        f.Tap();
        Assert.True(f.Player!.attached);
        Assert.Equal(1, f.Log.Count("HIT A TARGET"));
        Assert.True(target.WasHit);
        // Scored by the height the ball hangs at.
        var points = new[] { 200, 400, 800 }[target.GetRingZone(f.Ball.Y)];
        Assert.Equal(points, f.Score.score);
        // The pole's own tip does not score the target a second time.
        f.Runner.Frames(30);
        // The tip stays in touch with the target while the ball hangs, so the score is read again
        // after 30 frames to catch points given twice.
        Assert.Equal(points, f.Score.score);
    }

    /// <summary>
    /// Covers the other way to score, by touch instead of by tap: the pole already hangs when the
    /// target appears at its tip.
    /// </summary>
    [Fact]
    public void APoleStuckBesideATargetScoresItThroughItsTip()
    {
        var f = new TowerFixture(questions: 0);
        var target = Target(f, f.Ball.Y + 0.3f);
        // The pole already hangs at the ball's height; a fresh target under its tip is found while they touch.
        f.Runner.Frames(3);
        Assert.True(target.WasHit);
        Assert.True(f.Log.Contains("collided with target"));
        // The target is 0.3 units from the ball, inside the inner zone. The score equals one inner
        // hit although the two touched for several frames.
        Assert.Equal(G3_ScoreManager.TARGETINNERPOINTS, f.Score.score);
    }

    /// <summary>
    /// The single values follow from the rows: 800 for the inner zone or a right answer, 400 for
    /// the middle, 200 for the outer and 50 for a coin. A coin at multiplier 5 gives 50 * 5 = 250.
    /// </summary>
    [Theory]
    [InlineData("inner target", 3, 2400)]
    [InlineData("middle target", 3, 1200)]
    [InlineData("right answer", 3, 2400)]
    [InlineData("coin", 3, 150)]
    [InlineData("coin", 5, 250)]
    [InlineData("outer target", 1, 200)]
    public void EveryGainIsMultiplied(string gain, int multiplier, int points)
    {
        var f = new TowerFixture(questions: 0);
        f.Score.scoreMultiplier = multiplier;
        switch (gain)
        {
            case "inner target": f.Score.HitTargetPoint(2); break;
            case "middle target": f.Score.HitTargetPoint(1); break;
            case "outer target": f.Score.HitTargetPoint(0); break;
            case "right answer": f.Score.GoodAnswer(); break;
            default: f.Score.GotCoin(); break;
        }
        Assert.Equal(points, f.Score.score);
        Assert.Equal("New Score: " + points, f.Log.Lines.Last(l => l.Text.StartsWith("New Score")).Text);
        Assert.True(f.Log.Contains("SFX: Coins"));
    }

    [Fact]
    public void ARightAnswerRaisesTheMultiplierAfterItsPointsAndAWrongOneResetsItWithItsLabel()
    {
        var f = new TowerFixture(questions: 0);
        f.Score.GoodAnswer();
        // The points are counted with the old multiplier, which rises only afterwards: the first
        // answer gives 800 * 1, the second 800 * 2.
        Assert.Equal(800, f.Score.score);
        Assert.Equal(2, f.Score.scoreMultiplier);
        Assert.Equal(["x2"], FlyingTexts(f, "AddMultiplierEffect"));
        f.Score.GoodAnswer();
        Assert.Equal(800 + 1600, f.Score.score);
        f.Score.BadAnswer();
        // A wrong answer costs the multiplier only; the points already won stay.
        Assert.Equal(2400, f.Score.score);
        Assert.Equal(1, f.Score.scoreMultiplier);
        Assert.Single(FlyingTexts(f, "ResetMultiplierEffect"));
        // At multiplier 1 a wrong answer still shows the reset label.
        f.Runner.Seconds(1);
        // The second before this lets the first reset label fly off, so the single one found next
        // belongs to this answer.
        f.Score.BadAnswer();
        Assert.Equal(1, f.Score.scoreMultiplier);
        Assert.Single(FlyingTexts(f, "ResetMultiplierEffect"));
        Assert.False(Flying<G3_TweenMultiplier>(f).Single().GainedMultiplier);
    }

    /// <summary>
    /// Steps past either end are cut off: 1 + 9 gives 5, and 5 - 9 gives 1. The label shows the
    /// value reached, not the step, and it also appears when nothing changed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(5, 1, 5)]
    [InlineData(1, 9, 5)]
    [InlineData(5, -9, 1)]
    [InlineData(3, -1, 2)]
    public void TheMultiplierStaysBetweenOneAndFive(int from, int delta, int expected)
    {
        var f = new TowerFixture(questions: 0);
        f.Score.scoreMultiplier = from;
        f.Score.MoveMultiplier(delta);
        Assert.Equal(expected, f.Score.scoreMultiplier);
        Assert.Equal(["x" + expected], FlyingTexts(f, "AddMultiplierEffect"));
    }

    [Fact]
    public void AtTheHighestScoreACoinStillShowsItsLabelWithNothingGained()
    {
        var f = new TowerFixture(questions: 0);
        // From 99979 only 20 of the coin's 50 points fit. The label must show what was really
        // gained, so it says +20 and then +0.
        f.Score.score = G3_ScoreManager.MAXSCORE - 20;
        f.Score.GotCoin();
        Assert.Equal(G3_ScoreManager.MAXSCORE, f.Score.score);
        Assert.Equal(["+20"], FlyingTexts(f, "AddCoinEffect"));
        f.Score.GotCoin();
        Assert.Equal(G3_ScoreManager.MAXSCORE, f.Score.score);
        Assert.Equal(["+20", "+0"], FlyingTexts(f, "AddCoinEffect"));
        Assert.Equal("99999", f.Ui.CoinText!.Text);
    }

    [Fact]
    public void ACoinLabelThatHasFlownFliesAgainForTheNextCoinFromWhereItsTemplateStands()
    {
        var f = new TowerFixture(questions: 0);
        var template = RectTransform.Of(f.Ui.AddCoinEffect!);
        // Those flying: the others wait to be used, some made with the scene.
        List<Transform> Copies() => f.Ui.InnerPanel!.Transform.Children
            .Where(c => c.Name == "AddCoinEffect" && c.GameObject != f.Ui.AddCoinEffect && c.GameObject.ActiveSelf).ToList();
        f.Score.GotCoin();
        var first = Copies().Single();
        f.Runner.Seconds(1f);
        Assert.Empty(Copies());
        Assert.False(first.GameObject.ActiveSelf); // flown and put back

        // The multiplier is changed so that the second label has to read +100; a copy used again
        // with its old text would still say +50.
        f.Score.scoreMultiplier = 2;
        f.Score.GotCoin();
        Assert.Same(first, Copies().Single());
        Assert.True(first.GameObject.ActiveSelf);
        // The copy ended its last flight higher up and larger, so place and size must be back at
        // the template's before it moves again.
        Assert.Equal(template.AnchoredY, RectTransform.Of(first.GameObject).AnchoredY);
        Assert.Equal(template.Transform.LocalScale, first.LocalScale);
        Assert.Equal(["+100"], FlyingTexts(f, "AddCoinEffect"));
        Assert.Same(first, f.Ui.InnerPanel!.Transform.GetChild(f.Ui.InnerPanel.Transform.ChildCount - 1)); // drawn on top
        f.Runner.Seconds(0.3f);
        Assert.True(RectTransform.Of(first.GameObject).AnchoredY > template.AnchoredY);
        Assert.True(first.LocalScale.X > template.Transform.LocalScale.X);
        // A second coin while the first still flies gets a copy of its own.
        f.Score.GotCoin();
        // The first copy is still in the air and may not be taken away from its coin, so a second
        // one has to be flying beside it.
        Assert.Equal(2, Copies().Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void LosingCoinsResetsTheMultiplierAndTakesPointsDownToZeroAtMost()
    {
        var f = new TowerFixture(questions: 0);
        // Only 100 points are there to lose, fewer than the loss would take, so the score has to
        // stop at 0 and not go below.
        f.Score.score = 100;
        f.Score.scoreMultiplier = 4;
        f.Score.LoseCoins();
        Assert.Equal(0, f.Score.score);
        Assert.Equal(1, f.Score.scoreMultiplier);
        // The coin sound goes with a score above nothing only.
        Assert.False(f.Log.Contains("SFX: Coins"));
        // Subtracting a negative amount must not turn into a gain: the score is still 0
        // afterwards.
        f.Score.SubtractScore(-50);
        Assert.Equal(0, f.Score.score);
    }

    [Fact]
    public void FlyingLabelsMoveTheirWayAndGoAway()
    {
        var f = new TowerFixture(questions: 0);
        f.Score.HitTargetPoint(2);
        f.Score.MoveMultiplier(1);
        f.Score.ResetMultiplier();
        f.Score.GotCoin();
        f.Ui.CreateGreatMessage();
        // All children are recorded, waiting copies too, because which of them are active is only
        // looked at after the 0.3 seconds.
        var start = f.Ui.InnerPanel!.Transform.Children.ToDictionary(c => c, c => RectTransform.Of(c.GameObject).AnchoredPosition.Y);
        f.Runner.Seconds(0.3f);
        foreach (var (t, y) in start)
        {
            var now = RectTransform.Of(t.GameObject).AnchoredPosition.Y;
            // The direction goes by the template's name: numbers, gained multipliers, coins and
            // the perfect message rise, while what is left, the reset label and the great message,
            // falls.
            var rises = t.Name.StartsWith("AddTargetNumberEffect") || t.Name.StartsWith("AddMultiplierEffect") || t.Name.StartsWith("AddCoinEffect") ||
                        t.Name.StartsWith("AddPerfectMessageEffect");
            if (!t.GameObject.ActiveSelf) continue;
            if (rises) Assert.True(now > y, $"{t.Name} should rise");
            else Assert.True(now < y, $"{t.Name} should fall");
        }
        f.Runner.Seconds(1f);
        Assert.DoesNotContain(f.Ui.InnerPanel.Transform.Children, c => c.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The tower without questions is 76 high, so 38 gives 38 / 76 = 0.5 and 57 gives 0.75. Heights
    /// below the foot or above the top fill the bar with 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(38f, 0.5f)]
    [InlineData(57f, 0.75f)]
    [InlineData(500f, 1f)]
    public void TheClimbBarShowsTheBallsHeightOverTheTowers(float y, float fill)
    {
        var f = new TowerFixture(questions: 0);
        // The ball is taken off its pole and frozen, since the pole or gravity would otherwise
        // move it away from the height set here.
        f.Player!.Transform.SetParent(null);
        f.Player.rigidBody!.Constraints = RigidbodyConstraints.FreezeAll;
        f.Player.Transform.Position = new Vector3(0, y, 0);
        f.Runner.Frames(1);
        Assert.Equal(fill, f.Ui.ProgressBar!.FillAmount, 3);
        // Unlike the bar, the height is limited only from below: -5 becomes 0, but 500 stays 500.
        Assert.Equal(MathF.Max(0, y), f.Ui.PlayerHeight);
    }

    [Fact]
    public void WithoutABallTheBarSaysSoEveryFrame()
    {
        // Ball 9 is outside the templates, so no ball is made. The bar stays silent until
        // HasCharacterRef claims that there is one, and then it logs once a frame.
        var f = new TowerFixture(questions: 0, ball: 9);
        f.Runner.Frames(3);
        Assert.Equal(0, f.Log.Count("Could not find player controller"));
        f.Ui.HasCharacterRef = true;
        f.Runner.Frames(3);
        Assert.Equal(3, f.Log.Count("Could not find player controller"));
    }

    [Fact]
    public void ThePauseStopsTimeAndItsCloseAlwaysLetsTheBallGo()
    {
        var f = new TowerFixture(questions: 0, closeHowToPlay: false);
        // With the how-to-play panel left open, the ball begins in pause.
        Assert.True(f.Player!.InPause);
        var pause = f.Hud.PauseController!;
        // Unpausing before the how-to-play panel closed still clears the pause.
        pause.PauseGame(false);
        Assert.False(f.Player.InPause);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.True(f.Log.Contains("unpaused game"));

        f.Hud.CloseHowToPlay();
        f.Hud.Pause();
        Assert.True(f.Hud.Paused);
        Assert.True(f.Player.InPause);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Log.Contains("paused game"));
        // A full pull during the pause must do nothing; the same pull after Escape launches, which
        // shows that the pause alone held the ball.
        f.Pull(300);
        Assert.True(f.Player.attached);
        f.Runner.Press(Key.Escape);
        Assert.False(f.Hud.Paused);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        f.Pull(300);
        Assert.False(f.Player.attached);
    }

    [Fact]
    public void LeavingThePausedGameDoesNotLeaveTimeStopped()
    {
        var f = new TowerFixture(questions: 0);
        f.Hud.Pause();
        // The pause is still open when the game is left. A time scale of 0 carried out of the game
        // would stop whatever runs next.
        f.Hud.QuitToGames();
        f.Runner.Frames(2);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    [Fact]
    public void TheHowToPlayCloseLetsTheBallMove()
    {
        var f = new TowerFixture(questions: 0, closeHowToPlay: false);
        f.Pull(300);
        Assert.True(f.Player!.attached);
        // Enter has to close the panel and clear the pause together; if only the panel closed, the
        // ball could not be pulled.
        f.Runner.Press(Key.Enter);
        Assert.False(f.Hud.HowToPlayOpen);
        Assert.False(f.Player.InPause);
        f.Pull(300);
        Assert.False(f.Player.attached);
    }

    [Theory]
    [InlineData(true, 800, 2)]
    [InlineData(false, 0, 1)]
    public void TheAnswerScoresAndLetsTheBallLaunchAgain(bool right, int points, int multiplier)
    {
        var f = new TowerFixture(questions: 1);
        // Sets the state a ring would bring about, so the answer can be tested without flying to
        // one.
        f.Player!.InQuestion = true;
        f.Player.TurnOnQuestionUI();
        f.AnswerOpenQuestion(right);
        Assert.Equal(points, f.Score.score);
        Assert.Equal(multiplier, f.Score.scoreMultiplier);
        Assert.False(f.Player.InQuestion);
    }

    [Fact]
    public void AnAnswerWithoutABallStillScoresAndSaysTheBallIsMissing()
    {
        var f = new TowerFixture(questions: 1);
        // The points must not depend on the ball: they are counted, and the missing ball is only
        // reported in the log.
        f.Host.Destroy(f.Player!.GameObject);
        f.Panels.ShowUI();
        f.AnswerOpenQuestion(true);
        Assert.Equal(800, f.Score.score);
        Assert.True(f.Log.Contains("Could not find player controller"));
    }

    [Fact]
    public void TheChestOpensThenTheLevelEndsAndTheBestScoreIsKept()
    {
        var f = new TowerFixture(questions: 0);
        f.Host.Services.Preferences.SetInt(StoredKeys.Game3BestPoints, 500);
        f.Score.score = 700;
        var chest = f.Host.FindObjectOfType<G3_OpenChest>()!;
        var lid = chest.ChestLid!;
        var closed = lid.Rotation;
        f.Round.OpenChest();
        Assert.True(f.Log.Contains("Entre ChestLid"));
        Assert.Equal(1, f.Log.Count("SFX: G3_ChestOpen"));
        // The lid takes between 0.5 and 1.1 seconds: closed at the first look, open at the second,
        // turned by 90 degrees from where it began.
        f.Runner.Seconds(0.5f);
        Assert.False(chest.Opened);
        f.Runner.Seconds(0.6f);
        Assert.True(chest.Opened);
        Assert.Equal(90f, Rotation3.Angle(closed, lid.Rotation), 1);
        Assert.Equal(1, f.Log.Count("SFX: G3_CoinsParticle"));
        Assert.Equal(1, f.Log.Count("SetLevelCompleted"));
        Assert.Equal(1, f.Log.Count("SFX: Cheer"));
        Assert.True(f.Player!.GameOver);
        // The end card follows about four seconds after the lid: still hidden at 4.9 seconds from
        // the start, shown at 5.3.
        f.Runner.Seconds(3.8f);
        Assert.False(f.Score.LevelCompleteShown);
        f.Runner.Seconds(0.4f);
        Assert.True(f.Score.LevelCompleteShown);
        Assert.Equal(1, f.Log.Count("SFX: EndCard"));
        Assert.Equal(700, f.Host.Services.Preferences.GetInt(StoredKeys.Game3BestPoints));
        Assert.Equal("700", f.Score.BestPoints!.Text);
        Assert.True(f.Score.NewBestBadge!.ActiveSelf);
        // The best score is stored under a second key as well. The default of -1 tells a missing
        // entry from a stored one.
        Assert.Equal(700, f.Host.Services.Preferences.GetInt(nameof(Stadistic.Data.Game3BestScore), -1));
    }

    [Fact]
    public void ALowerScoreLeavesTheBestScoreAlone()
    {
        var f = new TowerFixture(questions: 0);
        f.Host.Services.Preferences.SetInt(StoredKeys.Game3BestPoints, 5000);
        f.Score.score = 700;
        // Called directly, without the chest, because only the comparison with the stored best
        // matters here. The card shows the stored 5000, not the 700 just played, and no badge.
        f.Score.UpdateLevelCompletedUI();
        Assert.Equal(5000, f.Host.Services.Preferences.GetInt(StoredKeys.Game3BestPoints));
        Assert.Equal("5000", f.Score.BestPoints!.Text);
        Assert.False(f.Score.NewBestBadge!.ActiveSelf);
    }

    [Fact]
    public void MovingCoinsStartTheirSweepsAThirdOfASecondApart()
    {
        var f = new TowerFixture(questions: 0);
        var group = f.Host.Instantiate(f.Round.MovingCoins!, new Vector3(0, 300, 17), Quaternion.Identity);
        var coins = group.GetComponent<G3_CoinMovementController>()!.Coins;
        // One frame lets the group start before the positions are noted, so later differences come
        // from the sweeps alone.
        f.Runner.Frames(1);
        var x0 = coins.Select(c => c.Transform.Position.X).ToList();
        f.Runner.Seconds(0.2f);
        // At 0.2 seconds only the first coin has left its place, and at 0.4 the second has too
        // while the third still waits. That fits starts at 0, 0.33 and 0.67 seconds.
        Assert.True(coins[0].Transform.Position.X < x0[0]);
        Assert.Equal(x0[1], coins[1].Transform.Position.X, 3);
        f.Runner.Seconds(0.2f);
        Assert.True(coins[1].Transform.Position.X < x0[1]);
        Assert.Equal(x0[2], coins[2].Transform.Position.X, 3);
        // Each sweeps to x -3 and back without end.
        f.Runner.Seconds(1.08f);
        // About 1.48 seconds have passed since the start, close to one sweep of 1.5, so the first
        // coin is near -3. Another 1.5 seconds bring it back near 3.
        Assert.InRange(coins[0].Transform.Position.X, -3.05f, -2.7f);
        f.Runner.Seconds(1.5f);
        Assert.InRange(coins[0].Transform.Position.X, 2.7f, 3.05f);
    }
}
