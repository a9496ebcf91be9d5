/*
 * Checks that what the climb uses again and again is reused, comes back in its starting state and
 * allocates no memory while playing. State turns a pole into lines of text so that a returned pole
 * can be compared with a newly made one. The allocation tests either repeat a whole round of play
 * until it is steady, or measure one first-time event through FirstTime. For these the order
 * counts: objects and delegates are made before the measured part, and the check that the event
 * took place comes after it.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Engine.Tests;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>What the climb makes again and again comes from the scene's pool or is made once and restarted.</summary>
public class PoolTests
{
    /// <summary>Every object of a pole (the ball hanging from it left out): active, place, switched on, bend and pull.</summary>
    private static List<string> State(GameObject root)
    {
        var list = new List<string>();
        // Goes depth first and in child order, writing a line for an object before its children.
        // Two poles therefore compare equal only if their objects have the same names, order and
        // values.
        void Walk(GameObject o, string path)
        {
            // Returning here drops the ball with everything below it, since a newly made pole has
            // no ball to match it.
            if (o.GetComponent<G3_PlayerController>() != null) return;
            var t = o.Transform;
            // Three decimals hide rounding differences from the springing back, while a bend or
            // shift that was not reset still shows.
            var line = $"{path} {o.ActiveSelf} {t.LocalPosition:F3} {t.LocalRotation:F3} {t.LocalScale:F3}";
            // The types with state of their own are matched before the last arm, which writes only
            // the type's name and whether it is switched on. PooledCopy adds nothing, so it cannot
            // make the two poles differ.
            foreach (var c in o.Components)
                line += c switch
                {
                    PooledCopy => "",
                    Animator a => $" animator:{a.Enabled}:{a.GetFloat("Force"):F3}",
                    G3_VaraBend b => $" bend:{b.Enabled}:{b.Bend:F3}",
                    Rigidbody r => $" body:{r.Velocity}:{r.IsKinematic}",
                    _ => $" {c.GetType().Name}:{c.Enabled}",
                };
            list.Add(line);
            foreach (var child in t.Children) Walk(child.GameObject, path + "/" + child.Name);
        }
        Walk(root, root.Name);
        return list;
    }

    /// <summary>
    /// Single throws when there is no pole or more than one, so this also checks that exactly one
    /// is in play.
    /// </summary>
    private static GameObject Pole(TowerFixture f) => f.Host.FindGameObjectsWithTag(G3_PlayerController.PoleTag).Single();

    /// <summary>
    /// The two plays leave the pole in different states: one springing back after a launch, the
    /// other taken away while bent, with the ball on it and the pointer still down.
    /// </summary>
    [Theory]
    [InlineData("pulled and let go")]
    [InlineData("pulled, the ball still hanging")]
    public void APoleTheBallLeftComesBackAsANewPoleWouldBe(string play)
    {
        var f = new TowerFixture(questions: 0);
        var pole = Pole(f);
        switch (play)
        {
            case "pulled and let go":
                f.Pull(300);
                f.Runner.Frames(20);
                break;
            case "pulled, the ball still hanging":
                // Bent by a pull held, then taken away with the ball on it; the pull goes back and is let go.
                var start = new Vector2(640, 300);
                f.Host.Input.MovePointer(start);
                f.Host.Input.PointerDown();
                // Six moves of 50 pixels make a pull of 300, spread over frames as a finger would
                // do it. The half second after that lets the bend follow the pull.
                for (var i = 1; i <= 6; i++)
                {
                    f.Host.Input.MovePointer(start + new Vector2(0, 50 * i));
                    f.Runner.Frames(1);
                }
                f.Runner.Seconds(0.5f);
                Assert.True(pole.GetComponent<G3_VaraBend>()!.Bend > 0.5f);
                f.Player!.DestroyAnimatedVara();
                // Going back to the start makes the pull zero before the release, so letting go
                // cannot launch the ball.
                f.Host.Input.MovePointer(start);
                f.Runner.Frames(1);
                f.Host.Input.PointerUp();
                f.Runner.Frames(1);
                break;
        }
        Assert.False(pole.ActiveInHierarchy);

        f.Player!.AttachNew();
        var again = Pole(f);
        Assert.Same(pole, again);
        // The returned pole is in use at this moment, so this call has to give a different object
        // to compare it with. It gets the same place and rotation, as these are part of the text.
        var fresh = f.Host.Instantiate(f.Player.VaraDardoAnimated!, again.Transform.Position, Quaternion.Identity);
        Assert.Equal(State(fresh), State(again));
        // The ball has to hang from the tip of the returned pole, not merely be attached.
        Assert.Same(again.GetComponent<G3_AnimatedVara>()!.Punta, f.Player.Transform.Parent);
    }

    [Fact]
    public void LaunchesAttachesTargetsCoinsAndAnswersAllocateNothingOnceUnderWay()
    {
        var f = new TowerFixture(questions: 0);
        // The round ends with the ball on a new pole, so the next one can begin with a pull.
        // LoseCoins sets the multiplier that GoodAnswer raised back to 1, and the last 1.2 seconds
        // let the labels fly off and become free again.
        void Play()
        {
            f.Pull(300);
            f.Runner.Frames(20);
            f.Player!.AttachNew();
            f.Runner.Frames(10);
            f.Score.GotCoin();
            f.Score.HitTargetPoint(2);
            f.Score.HitTargetPoint(1);
            f.Score.GoodAnswer();
            f.Score.LoseCoins();
            f.Runner.Seconds(1.2f);
        }
        // Two rounds run unmeasured to fill pools and caches, so that the measured ones find what
        // they need already made.
        Play();
        Play();
        Assert.Equal(0, Allocations.AtSteadyState(Play));
    }

    [Fact]
    public void AFlyingLabelTakenAgainStartsWhereItsTemplateStandsAtItsOpacity()
    {
        var f = new TowerFixture(questions: 0);
        var template = f.Ui.AddPerfectMessageEffect!;
        // Copies share their name with the template and hang beside it, so the template is left
        // out by reference and the waiting copies by being inactive.
        List<GameObject> Flying() => f.Ui.InnerPanel!.Transform.Children.Select(c => c.GameObject)
            .Where(g => g.ActiveSelf && g != template && g.Name == template.Name).ToList();
        f.Ui.CreatePerfectMessage();
        var first = Flying().Single();
        f.Runner.Seconds(1f);
        Assert.Empty(Flying());

        f.Ui.CreatePerfectMessage();
        Assert.Same(first, Flying().Single());
        // The last child is drawn on top, so a label used again has to move to the end instead of
        // keeping its old place among the children.
        Assert.Same(first, f.Ui.InnerPanel!.Transform.GetChild(f.Ui.InnerPanel.Transform.ChildCount - 1).GameObject);
        Assert.Equal(RectTransform.Of(template).AnchoredY, RectTransform.Of(first).AnchoredY, 3);
        Assert.Equal(template.Transform.LocalScale, first.Transform.LocalScale);
        var made = template.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Color.A).ToList();
        // A flight fades the labels, so a copy that was not reset would start faint or invisible.
        // The opacity of each label is compared with the template's.
        Assert.Equal(made, first.GetComponentsInChildren<Label>().Select(l => l.Color.A).ToList());
        // And it flies and fades again.
        f.Runner.Seconds(0.4f);
        Assert.True(first.GetComponentsInChildren<Label>().All(l => l.Color.A < made[0]));
        Assert.NotEqual(RectTransform.Of(template).AnchoredY, RectTransform.Of(first).AnchoredY);
    }

    /// <summary>
    /// Bytes one thing the climb does for the first time allocates, in a tower built as for play: the runtime's own
    /// first compilation is left out by doing the same in another tower first.
    /// </summary>
    private static long FirstTime(string play)
    {
        var f = new TowerFixture(questions: 1, http: new UnansweredHttp());
        var hint = f.Hud.ControlsHint!;
        // The switch fills these two: act is what gets measured, check tells afterwards whether it
        // really happened. Anything done directly in a case is preparation and is not counted.
        Action act;
        Func<bool> check;
        switch (play)
        {
            case "the coin rows start one coin after another":
                var row = f.Host.Instantiate(f.Round.MovingCoins!, new Vector3(0, 300, 17), Quaternion.Identity);
                var coins = row.GetComponent<G3_CoinMovementController>()!.Coins;
                f.Runner.Frames(1);
                // The last coin is watched because the coins start one after another: once it has
                // moved left of x0, the others have started too.
                var x0 = coins[^1].Transform.Position.X;
                act = () => f.Runner.Seconds(1.2f);
                check = () => coins[^1].Transform.Position.X < x0;
                break;
            case "the first tap holds":
                f.Pull(300);
                f.Runner.Frames(10);
                act = () => f.Player!.TryToAttach();
                check = () => f.Player!.attached;
                break;
            case "the controls hint fades":
                // One launch fewer than the hint lasts is made beforehand, so that the launch
                // inside act is the one that makes it fade.
                for (var i = 0; i < G3_Hud.HintLaunches - 1; i++)
                {
                    f.Pull(300);
                    f.Runner.Frames(20);
                    f.Player!.AttachNew();
                    f.Runner.Frames(2);
                }
                act = () =>
                {
                    f.Pull(300);
                    f.Runner.Seconds(1f);
                };
                check = () => !hint.ActiveSelf;
                break;
            case "the first coin is taken":
                f.Host.Instantiate(f.Round.StaticCoins!, new Vector3(0, f.Ball.Y + 5 - 12, 17), Quaternion.Identity);
                f.Runner.Frames(2);
                // The delegate is made here and not inside act, where creating it would itself
                // allocate and spoil the count.
                Func<bool> scored = () => f.Score.score > 0;
                act = () =>
                {
                    f.Pull(300);
                    f.Runner.Until(scored, 60);
                };
                check = scored;
                break;
            case "a ball thrown up by a save platform takes two groups of coins":
                // Two groups a section apart, as the tower places them, met at the platform's speed: all their
                // coins within a burst's life.
                var y0 = f.Ball.Y + 20f;
                f.Host.Instantiate(f.Round.StaticCoins!, new Vector3(0, y0 - 12, 17), Quaternion.Identity);
                f.Host.Instantiate(f.Round.StaticCoins!, new Vector3(0, y0 - 12 + G3_GameController.SectionHeight, 17), Quaternion.Identity);
                f.Runner.Frames(2);
                f.Player!.Detach();
                f.Runner.Frames(1);
                // Six coins at multiplier 1 make up this score, three from each of the two groups.
                Func<bool> allTaken = () => f.Score.score >= 6 * G3_ScoreManager.GOTPOINTSCOIN;
                act = () =>
                {
                    // The speed of a platform's throw is set by hand, so no fall onto a platform
                    // has to be played first.
                    f.Body.Velocity = new Vector3(0, G3_PlayerController.BounceSpeed, 0);
                    f.Runner.Until(allTaken, 120);
                };
                check = allTaken;
                break;
            case "a ring asks its question and the answer lets the ball go":
                var ring = f.Placed("Ring").Single().Transform.Position.Y;
                f.Pull(300);
                f.Runner.Frames(5);
                Func<bool> asked = () => f.Panels.IsOpen;
                Func<bool> closed = () => !f.Panels.QuestionPanel!.ActiveSelf;
                act = () =>
                {
                    f.Player!.Transform.Position = new Vector3(0, ring - 1.8f, 0);
                    f.Body.Velocity = new Vector3(0, 30f, 0);
                    f.Runner.Until(asked, 120);
                    // Some frames pass with the panel open before the answer is chosen, so that
                    // showing the question is part of what is measured.
                    f.Runner.Frames(8);
                    f.Panels.SelectTextButton(f.Panels.CurrentQuestion!.RightAnswerIndex);
                    f.Panels.PressedConfirmButtonTextO(f.Panels.CurrentQuestionPanel!);
                    f.Runner.Until(closed, 240);
                    f.Runner.Frames(1);
                };
                // Points are asked for as well, because a question that closed without its right
                // answer being counted would also clear InQuestion.
                check = () => !f.Player!.InQuestion && f.Score.score > 0;
                break;
            case "the marks of many poles stay on the face":
                act = () =>
                {
                    // With 0.6 seconds between them, the 90 poles take about 54 simulated seconds.
                    for (var i = 0; i < 90; i++)
                    {
                        f.Player!.AttachNew();
                        f.Runner.Frames(1);
                        f.Player.Detach();
                        f.Runner.Seconds(0.6f);
                    }
                };
                // The count must pass 90, more than the loop alone makes, so none of the marks may
                // have been removed to make room for newer ones.
                check = () => f.Placed("VaraHitDot").Count > 90;
                break;
            default: throw new ArgumentException(play);
        }
        // Kept lines would grow the log's own list.
        f.Log.Keep = false;
        // The counter only grows and covers this thread alone, so the difference is what act
        // allocated here. It is read after all the preparation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        act();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero bytes would mean nothing if the event had not taken place. The check and the text
        // built for its message come after the second reading and are not counted.
        Assert.True(check(), play + " did not happen");
        return allocated;
    }

    [Theory]
    [InlineData("the coin rows start one coin after another")]
    [InlineData("the first tap holds")]
    [InlineData("the controls hint fades")]
    [InlineData("the first coin is taken")]
    [InlineData("a ball thrown up by a save platform takes two groups of coins")]
    [InlineData("a ring asks its question and the answer lets the ball go")]
    [InlineData("the marks of many poles stay on the face")]
    public void WhatTheClimbDoesForTheFirstTimeAllocatesNothing(string play)
    {
        // The result of the first call is dropped on purpose; only the second, in a tower of its
        // own, has to be zero.
        FirstTime(play);
        Assert.Equal(0, FirstTime(play));
    }
}
