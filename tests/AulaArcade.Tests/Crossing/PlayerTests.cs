/*
 * Plays the real crossing scene through CrossingFixture and checks the character by its position,
 * its point, the score, the log and its public flags. Most tests first call Flatten, which swaps
 * the generated course for plain ground so that nothing but the test's own blocks, trunks and
 * triggers can interfere. The character starts at x 3, z 1 and a hop moves its point by 2: forward
 * is +x and left is +z. The character then glides to the point, so tests either wait for the
 * landing or run enough frames before reading positions. Input comes from keys, on-screen buttons
 * or swipes.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The hopping character: which hop an input makes, refusals, points for new ground, deaths, trunks, buttons.</summary>
public class PlayerTests
{
    /// <summary>
    /// Drops the height so that a cell can be compared exactly by its x and z alone.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void ForwardAndRightInTheSameFrameHopForward()
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Host.Input.KeyDown(Key.Up);
        f.Host.Input.KeyDown(Key.Right);
        // Both keys must go down before this single frame, so that the controller sees them
        // together and has to choose. The unchanged z of 1 shows that the right key had no effect.
        f.Runner.Frames(1);
        f.Host.Input.KeyUp(Key.Up);
        f.Host.Input.KeyUp(Key.Right);
        f.Landed();
        Assert.Equal(new Vector3(5, 0, 1), Flat(f.Point.Position));
    }

    /// <summary>
    /// Key, then the x and z landed on from the start at 3, 1. Each direction has an arrow key and
    /// a letter key.
    /// </summary>
    public static TheoryData<Key, float, float> Hops => new()
    {
        { Key.Up, 5, 1 }, { Key.W, 5, 1 }, { Key.Down, 1, 1 }, { Key.S, 1, 1 },
        { Key.Right, 3, -1 }, { Key.D, 3, -1 }, { Key.Left, 3, 3 }, { Key.A, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Hops))]
    public void EachKeyHopsOneCellItsWay(Key key, float x, float z)
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Hop(key);
        Assert.Equal(new Vector3(x, 0, z), Flat(f.At));
        Assert.Equal(1, f.Log.Count("SFX: G6_Move"));
    }

    /// <summary>
    /// Key, the model's yaw, and the world direction the body must then face. Yaw 0 looks along +x,
    /// the way forward, and 90 looks along −z, to the right.
    /// </summary>
    public static TheoryData<Key, float, Vector3> Facings => new()
    {
        { Key.Up, 0, Vector3.UnitX }, { Key.Down, -180, -Vector3.UnitX }, { Key.Right, 90, -Vector3.UnitZ }, { Key.Left, -90, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void TheModelTurnsToTheHop(Key key, float yaw, Vector3 facing)
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Hop(key);
        var model = f.Player!.Player!;
        var expected = Rotation3.Euler(-90, yaw, 0);
        // A rotation and its negated quaternion are the same turn, hence the absolute value. The
        // bound of 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, model.LocalRotation)) > 0.9999f, $"turned to {model.LocalEulerAngles}");
        // The body inside looks the way it hopped.
        var body = model.Find("Upright")!;
        Assert.True(Vector3.Distance(facing, body.Forward) < 1e-3f, $"faces {body.Forward}");
    }

    [Fact]
    public void HopsTurnsLandingsAndPointsAllocateNothingOnceUnderWay()
    {
        var f = new CrossingFixture();
        f.Flatten();
        // A best out of reach: raising the stored best boxes its number, which is the store's, not the hop's.
        f.Host.Services.Preferences.SetInt(StoredKeys.Game6BestPoints, 1_000_000);
        // Past the small numbers whose texts the runtime keeps anyway.
        f.Score.scoreGame = 10_000;
        var player = f.Player!;
        // Up twice (new ground, points), back, left and right: every facing, a turn on each hop. Fixed frames rather
        // than the fixture's waits, whose conditions are closures of their own.
        Key[] keys = [Key.Up, Key.Up, Key.Down, Key.Left, Key.Right];
        void Play()
        {
            foreach (var key in keys)
            {
                f.Runner.Press(key);
                f.Runner.Frames(40);
            }
        }
        // Warms up and settles the pattern. This first round goes 3, 5, 7 and back to 5, earning
        // two awards. Later rounds start one cell behind the furthest ground, so only their second
        // Up scores: one award each.
        Play();
        var hops = player.Hops;
        var score = f.Score.GetScoreGame();
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Play));
        // The rounds really hopped and scored: one cell further and one award each.
        var rounds = (player.Hops - hops) / keys.Length;
        Assert.True(rounds >= 2, $"{player.Hops - hops} hops");
        Assert.Equal(rounds * keys.Length, player.Hops - hops);
        Assert.Equal(score + rounds * f.Score.pointsPerStep, f.Score.GetScoreGame());
        // The label is read as well, so that a total whose text was not kept up to date cannot
        // pass as free of allocations.
        var shown = f.Host.FindObjectsOfType<CR_ScoreSuscriptable>().Single(v => v.GameObject.Name == "ScoreTotal");
        Assert.Equal(f.Score.GetScoreTotal().ToString(), shown.GetComponent<Label>()!.Text);
        Assert.True(player._CanMove);
    }

    [Fact]
    public void AHeldKeyHopsOnceAndPressesDuringAGlideAreIgnored()
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Host.Input.KeyDown(Key.Up);
        f.Runner.Frames(1);
        Assert.Equal(1, f.Player!.Hops);
        // Longer than several glides, so a key that repeated while held would show up as extra
        // hops.
        f.Runner.Seconds(1.5f); // still held: no more hops
        f.Host.Input.KeyUp(Key.Up);
        Assert.Equal(1, f.Player.Hops);
        f.Runner.Press(Key.Up);
        f.Runner.Press(Key.Up); // mid-glide: ignored
        f.Landed();
        Assert.Equal(2, f.Player.Hops);
        // Two hops from 3 make 7. If the press during the glide had been stored or obeyed, the
        // point would be at 9.
        Assert.Equal(7f, f.Point.Position.X);
        f.Hop(Key.Up); // a new press after landing hops again
        Assert.Equal(9f, f.Point.Position.X);
    }

    [Fact]
    public void AHeldOnScreenButtonKeepsHoppingUntilLetGo()
    {
        var f = new CrossingFixture();
        f.Flatten();
        // Sets the direction as held, as a finger on the button would; unlike a key, it hops again
        // after each landing until the reset event clears it.
        f.Round.pressButton(1);
        f.Runner.Seconds(2);
        var hops = f.Player!.Hops;
        Assert.True(hops >= 3, $"only {hops} hops in 2 s");
        CR_EventController.executeResetPressButton();
        f.Landed();
        // Read only after landing, because a hop already under way when the button is let go still
        // finishes.
        var after = f.Player.Hops;
        f.Runner.Seconds(1);
        Assert.Equal(after, f.Player.Hops);
        Assert.Equal(3 + 2 * after, f.Point.Position.X);
    }

    [Theory]
    [InlineData(1, Key.Up)]
    [InlineData(2, Key.Down)]
    [InlineData(3, Key.Left)]
    [InlineData(4, Key.Right)]
    public void EachOnScreenButtonHopsItsWay(int button, Key same)
    {
        var f = new CrossingFixture();
        f.Flatten();
        // The key only names the direction the button stands for; it is never pressed. Buttons 1
        // to 4 are forward, back, left and right.
        var expected = Flat(f.Point.Position) + same switch
        {
            Key.Up => new Vector3(2, 0, 0),
            Key.Down => new Vector3(-2, 0, 0),
            Key.Left => new Vector3(0, 0, 2),
            _ => new Vector3(0, 0, -2),
        };
        f.Round.pressButton(button);
        // One frame is enough for the press to be taken. Letting go at once keeps the held button
        // from starting a second hop.
        f.Runner.Frames(1);
        CR_EventController.executeResetPressButton();
        f.Landed();
        Assert.Equal(expected, Flat(f.Point.Position));
        f.Round.pressButton(7); // no such button: nothing
        f.Runner.Frames(2);
        Assert.Equal(1, f.Player!.Hops);
    }

    [Fact]
    public void OnlyNewGroundForwardScoresFiftyTimesTheMultiplier()
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Hop(Key.Up);
        Assert.Equal(50, f.Score.scoreGame);
        // Back to 3, then to 5 again and sideways: x never passes the 5 already reached, so the
        // score stays at 50. The next Up reaches 7 with multiplier 3 and adds 150, which makes
        // 200.
        f.Hop(Key.Down);
        f.Hop(Key.Up);
        f.Hop(Key.Left);
        Assert.Equal(50, f.Score.scoreGame);
        f.Score.multiplier = 3;
        f.Hop(Key.Up);
        Assert.Equal(200, f.Score.scoreGame);
        Assert.Equal(200, f.Score.GetMaxScore());
    }

    [Fact]
    public void AHopIntoBlockingSceneryIsRefusedWithoutAnyEffect()
    {
        var f = new CrossingFixture();
        f.Flatten();
        // The cell straight ahead of the start.
        f.Block(new Vector3(5, 0, 1));
        var point = f.Point.Position;
        var turn = f.Player!.Player!.LocalRotation;
        f.Runner.Press(Key.Up);
        // Time enough for a wrongly accepted hop to show in the position, the turn, the count or
        // the sound.
        f.Runner.Frames(20);
        Assert.Equal(point, f.Point.Position);
        Assert.Equal(turn, f.Player.Player.LocalRotation);
        Assert.Equal(0, f.Player.Hops);
        Assert.Equal(0, f.Score.scoreGame);
        Assert.Equal(0, f.Log.Count("SFX: G6_Move"));
        // The hedge behind the start row refuses too; a block on another layer does not.
        f.Hop(Key.Down);
        // Pressed directly and not through Hop, which would fail the test when the hop is refused.
        // The count stays at the one hop that led here.
        f.Runner.Press(Key.Down);
        Assert.Equal(1, f.Player.Hops);
        Assert.Equal(1f, f.Point.Position.X);
        f.Block(new Vector3(1, 0, 3), layer: 0);
        f.Hop(Key.Left);
        Assert.Equal(3f, f.Point.Position.Z);
    }

    [Fact]
    public void WhileStoppedInputIsIgnoredAndTheCharacterDoesNotGlide()
    {
        var f = new CrossingFixture(play: false);
        f.Flatten();
        f.Runner.Press(Key.Up);
        Assert.Equal(0, f.Player!.Hops);
        f.Round.PlayerPlay();
        f.Runner.Frames(1);
        f.Round.PlayerStop();
        // Moves the point without a hop, which leaves the character a distance to glide. It must
        // stay at 3 while stopped and cover the 2 units once play is raised again.
        f.Point.Position += new Vector3(2, 0, 0);
        f.Runner.Frames(30);
        Assert.Equal(3f, f.At.X, 3);
        CR_EventController.playerPlay();
        f.Runner.Frames(30);
        Assert.Equal(5f, f.At.X, 3);
    }

    [Theory]
    [InlineData(CRDamageController.CarTag, "SFX: G6_Squashed")]
    [InlineData(CRDamageController.RiverTag, "SFX: G6_DroppedToWater")]
    public void ACarOrTheWaterKillsStopsInputAndDropsTheMultiplier(string tag, string sound)
    {
        var f = new CrossingFixture();
        f.Flatten();
        f.Score.multiplier = 3;
        // These listeners are added after the fixture is built because its constructor clears the
        // bus. The trigger overlaps the character for more than one frame, so counts of exactly
        // one also show that a death is not repeated.
        var stops = 0;
        CR_EventController.OnStop += () => stops++;
        var damage = 0;
        CR_EventController.OnDamage += () => damage++;
        f.Touch(tag);
        Assert.Equal(1, f.Log.Count(sound));
        Assert.Equal(1, stops);
        Assert.Equal(1, damage);
        Assert.False(f.Player!._CanPlay);
        Assert.Equal(1, f.Score.multiplier);
        var burst = f.Host.Find("VFXDeath");
        Assert.NotNull(burst);
        Assert.Equal(CR_VFX_Character.DeathHeight, burst!.Transform.Position.Y);
    }

    [Fact]
    public void TrunksAndLiliesOnlySound()
    {
        var f = new CrossingFixture();
        f.Flatten();
        foreach (var tag in new[] { CRTrunkRiverController.TrunkTag, "CR_Waterlily" })
        {
            // The block's box starts at its own base, so lowering it by 0.45 makes it overlap the
            // character from below. It is destroyed before the next tag is tried, so each thing is
            // met by itself.
            var thing = f.Block(f.At + new Vector3(0, -0.45f, 0), layer: 0, tag: tag);
            f.Runner.Frames(3);
            f.Host.Destroy(thing);
            f.Runner.Frames(2);
        }
        // Any of the three trunk sounds will do, but only one may have played.
        Assert.Equal(1, f.Log.Lines.Count(l => l.Text is "SFX: G6_Trunk_1" or "SFX: G6_Trunk_2" or "SFX: G6_Trunk_3"));
        Assert.Equal(1, f.Log.Count("SFX: G6_Waterlily"));
        Assert.True(f.Player!._CanPlay);
    }

    /// <summary>
    /// The rows fit rounding to a whole number and then stepping up from an even one: 2.4 gives 2,
    /// then 3, while 3.4 gives 3 and stays. This is not the nearest odd column: −0.4 lies closer to
    /// −1 but goes to 1.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 3f)]
    [InlineData(2.6f, 3f)]
    [InlineData(3.4f, 3f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(-1.3f, -1f)]
    [InlineData(-1.6f, -1f)]
    public void LeavingATrunkLandsOnTheOddColumnAbove(float z, float column) =>
        Assert.Equal(column, CRTrunkRiverController.SnapToColumn(z));

    /// <summary>
    /// Distance from the trunk's middle, on either side, picks among places 0, 2 and 4: 1.2 and
    /// −1.2 both give 2. A small offset of 0.4 still counts as the middle, and 7, beyond the last
    /// place, falls back to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0f)]
    [InlineData(1.2f, 2f)]
    [InlineData(-1.2f, 2f)]
    [InlineData(3.1f, 4f)]
    [InlineData(7f, 4f)]
    public void ARiderStandsOnTheFirstPlaceAsFarOutAsItIs(float localZ, float place) =>
        Assert.Equal(place, CRTrunkRiverController.StandingPlace([0f, 2f, 4f], localZ));

    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 1f)]
    public void HoppingOffATrunkBetweenColumnsLandsAboveOrBelowBlockingScenery(bool blocked, float landsOn)
    {
        var f = new CrossingFixture();
        f.Flatten();
        // A trunk drifting slowly towards +z along x = 5, on a lane of its own over the ground.
        var trunk = f.Host.Instantiate(CrossingModels.Trunk(3), new Vector3(5, 0, 3), Rotation3.Euler(0, 180, 0));
        // Thirty units in 30 s, so about one unit a second.
        trunk.Transform.TweenMoveZ(33, 30).SetEase(Ease.Linear);
        // A size of 1 keeps the block within z 2.5 to 3.5, so it closes column 3 and leaves column
        // 1 open.
        if (blocked) f.Block(new Vector3(7, 0, 3), size: 1f);
        f.Hop(Key.Up);
        // The character and its point must both hang on the trunk, or one would drift away from
        // the other as it moves.
        Assert.Same(trunk.Transform.Find("Ride"), f.Player!.Transform.Parent);
        Assert.Same(trunk.Transform.Find("Ride"), f.Point.Parent);
        // At about one unit a second the point stays in this window for some 0.13 s, or roughly
        // eight frames, so the wait cannot step over it. From here the snap goes up to column 3,
        // and to 1 when that is blocked.
        f.Wait(() => f.Point.Position.Z is > 2.02f and < 2.15f, 10, "the trunk carries the point between columns 1 and 3");
        f.Hop(Key.Up);
        Assert.Null(f.Player.Transform.Parent);
        Assert.Null(f.Point.Parent);
        Assert.True(Vector3.Distance(new Vector3(7, 0, landsOn), Flat(f.Point.Position)) < 1e-3f, $"landed at {f.Point.Position}");
        Assert.Contains("exit: CR_PlayerPoint", f.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ATrunkCarriesItsRiderAndDipsUnderTheLanding()
    {
        var f = new CrossingFixture();
        f.Flatten();
        var trunk = f.Host.Instantiate(CrossingModels.Trunk(2), new Vector3(5, 0, 2), Quaternion.Identity);
        trunk.Transform.TweenMoveZ(-28, 30).SetEase(Ease.Linear);
        var model = trunk.Transform.Find("Model")!;
        var lowest = 0f;
        f.Runner.Press(Key.Up);
        f.Wait(() =>
        {
            // Sampled inside the wait because the dip is brief and may be over once the landing is
            // reported. The short run after it catches a lowest point that comes later.
            lowest = MathF.Min(lowest, model.LocalPosition.Y);
            return f.Player!._CanMove;
        }, 2, "the character lands on the trunk");
        f.Runner.Seconds(0.2f);
        lowest = MathF.Min(lowest, model.LocalPosition.Y);
        Assert.InRange(lowest, -0.21f, -0.1f);
        var z = f.At.Z;
        f.Runner.Seconds(1);
        Assert.Equal(z - 1f, f.At.Z, 1); // 30 units in 30 s, towards −z
        Assert.Equal(0f, f.At.Y, 2);
    }

    [Fact]
    public void LandingsOnATrunkAndItsDipsAllocateNothingOnceUnderWay()
    {
        var f = new CrossingFixture();
        f.Flatten();
        // This trunk has no tween, so Up and Down lead back to the same cell and each measured
        // round repeats the last.
        var trunk = f.Host.Instantiate(CrossingModels.Trunk(2), new Vector3(5, 0, 2), Quaternion.Identity);
        var model = trunk.Transform.Find("Model")!;
        var lowest = 0f;
        void Play()
        {
            f.Runner.Press(Key.Up);
            for (var i = 0; i < 40; i++)
            {
                f.Runner.Frames(1);
                lowest = MathF.Min(lowest, model.LocalPosition.Y);
            }
            f.Runner.Press(Key.Down);
            f.Runner.Frames(40);
        }
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Play));
        // It was the trunk that was landed on, and it dipped.
        Assert.InRange(lowest, -0.21f, -0.1f);
        Assert.True(f.Player!._CanMove);
    }

    // ---------------------------------------------------------------- the on-screen buttons

    [Fact]
    public void AButtonHeldPastItsHoldTimePressesOnceAndReleasingLetsGoOfEveryDirection()
    {
        var f = new CrossingFixture();
        // The fixture has already started play, so the flag is set first and PlayerPlay is called
        // again.
        f.Round.ControlsOnDesktop = true;
        f.Round.PlayerPlay();
        var up = f.Host.Find("Up")!.GetComponent<ButtonLongPressListener>()!;
        var player = f.Player!;
        // The listener is called directly with no event data, which leaves out the pointer and hit
        // testing.
        up.OnPointerDown(null!);
        f.Runner.Frames(1);
        Assert.True(up.isLongPressed);
        Assert.True(player._pressUpButtton);
        // Set by hand as if another button were held too. Releasing Up must clear it as well, not
        // just its own direction.
        player._pressLeftButtton = true;
        up.OnPointerUp(null!);
        Assert.False(up.isPointerDown || up.isLongPressed);
        Assert.Equal(0f, up.elapsedTime);
        Assert.False(player._pressUpButtton || player._pressLeftButtton);
    }

    [Fact]
    public void ANotInteractableButtonDoesNotPress()
    {
        var f = new CrossingFixture();
        var up = f.Host.Find("Up")!.GetComponent<ButtonLongPressListener>()!;
        up.button!.Interactable = false;
        up.OnPointerDown(null!);
        f.Runner.Frames(2);
        // The hold is still timed and reported on a disabled button; only the press it would cause
        // is held back.
        Assert.True(up.isLongPressed);
        Assert.False(f.Player!._pressUpButtton);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SlidingOffAButtonStopsOnlyWhenItsExitIsBound(bool bound, bool stillHeld)
    {
        var f = new CrossingFixture();
        f.Round.ControlsOnDesktop = true;
        f.Round.PlayerPlay();
        var exit = f.Host.Find("Up")!.GetComponent<ButtonPointerExitListener>()!;
        // With no listener bound, the exit reaches nothing that lets go, so the direction stays
        // held. No frame runs in between, so the flag is read before a hop could start.
        if (!bound) exit.onPointerExit.RemoveAllListeners();
        f.Round.pressButton(1);
        exit.OnPointerExit(null!);
        Assert.Equal(stillHeld, f.Player!._pressUpButtton);
    }
}

public class SwipeTests
{
    /// <summary>
    /// Screen y grows downwards, so −200 is a swipe up and gives 1, forward. The longer side
    /// decides: 90 across against 60 up gives 4, right. The numbers are those pressButton takes.
    /// </summary>
    [Theory]
    [InlineData(0f, -200f, 1)]
    [InlineData(10f, 150f, 2)]
    [InlineData(-120f, 30f, 3)]
    [InlineData(90f, -60f, 4)]
    public void ASwipeChoosesItsDirectionByItsLongerSide(float x, float y, int button) =>
        Assert.Equal(button, CR_SwipeArea.DirectionOf(new Vector2(x, y)));

    [Fact]
    public void ASwipeUpTheScreenHopsForwardOnce()
    {
        var f = new CrossingFixture();
        f.Flatten();
        var centre = new Vector2(640, 400);
        f.Runner.DragFrom(centre, new Vector2(0, -160));
        f.Landed();
        // A further second after landing shows that the swipe does not leave its direction held,
        // which would hop again as a held button does.
        f.Runner.Seconds(1);
        Assert.Equal(1, f.Player!.Hops);
        Assert.Equal(5f, f.Point.Position.X);
    }
}
