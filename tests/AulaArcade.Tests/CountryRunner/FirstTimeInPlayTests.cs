using System.Numerics;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>What the run does for the first time, once the scene is built, allocates nothing.</summary>
public class FirstTimeInPlayTests
{
    /// <summary>
    /// Bytes one thing the run does for the first time allocates, in a street built as for play: the runtime's own
    /// first compilation is left out by doing the same in another street first.
    /// </summary>
    private static long FirstTime(string play)
    {
        RunnerFixture f;
        Action act;
        Func<bool> check;
        switch (play)
        {
            case "the panel closes, the count runs down and the runner sets off":
                f = new RunnerFixture(closeHowToPlay: false, http: new UnansweredHttp());
                act = () =>
                {
                    f.Hud.CloseHowToPlay();
                    f.Runner.Seconds(3.2f);
                };
                check = () => f.Player!.MovementEnabled && f.Player.fwdSpeed > 0f && !f.Ui.CountDown!.GameObject.ActiveSelf;
                break;
            case "the keys hint goes":
                f = new RunnerFixture(http: new UnansweredHttp());
                f.ClearRows();
                act = () => f.Runner.Seconds(f.Hud.KeysHintSeconds);
                check = () => !f.Hud.KeysHint!.ActiveSelf;
                break;
            case "the next blocks are built":
                // Asked for as the runner's trigger at a question place does, placed a piece a frame, and the block
                // before the last one passed (the runner stands, put where it would be, above the street's triggers).
                f = new RunnerFixture(questions: 10, seed: 1, closeHowToPlay: false, http: new UnansweredHttp());
                var blocks = f.Round.BlockCountries.Count;
                Func<bool> built = () => !f.Round.StillBuilding;
                var block = Game2_GameController.SECTION_LENGTH * 3 + 2 * Game2_GameController.QUESTION_PLACE_OFFSET;
                act = () =>
                {
                    for (var i = 0; i < 2; i++)
                    {
                        f.Round.CreateWorld();
                        f.Runner.Until(built, 600);
                        f.Player!.Transform.Position = new Vector3(0, 30f, f.Round.initialPosition - block - 2f);
                        f.Runner.Frames(2);
                    }
                };
                check = () => f.Round.BlockCountries.Count == blocks + 2;
                break;
            case "the first answer scores and lifts the barrier":
                f = new RunnerFixture(http: new UnansweredHttp());
                f.Panels.ShowUI();
                f.Runner.Frames(8);
                Func<bool> closed = () => !f.Panels.QuestionPanel!.ActiveSelf;
                act = () =>
                {
                    f.Panels.SelectTextButton(f.Panels.CurrentQuestion!.RightAnswerIndex);
                    f.Panels.PressedConfirmButtonTextO(f.Panels.CurrentQuestionPanel!);
                    f.Runner.Until(closed, 120);
                    f.Runner.Frames(1);
                };
                check = () => f.Score.Score > 0;
                break;
            default: throw new ArgumentException(play);
        }
        // Kept lines would grow the log's own list.
        f.Log.Keep = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        act();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(check(), play + " did not happen");
        return allocated;
    }

    [Theory]
    [InlineData("the panel closes, the count runs down and the runner sets off")]
    [InlineData("the keys hint goes")]
    [InlineData("the next blocks are built")]
    [InlineData("the first answer scores and lifts the barrier")]
    public void WhatTheRunDoesForTheFirstTimeAllocatesNothing(string play)
    {
        FirstTime(play);
        Assert.Equal(0, FirstTime(play));
    }

    [Fact]
    public void HitsAndTheirDizzinessAllocateNothingOnceUnderWay()
    {
        var f = new RunnerFixture(http: new UnansweredHttp());
        f.ClearRows();
        var p = f.Player!;
        var obstacle = f.Touch("ObstacleGame2", new System.Numerics.Vector3(0, -0.5f, 40f));
        var hits = 0;
        Func<bool> hit = () => p.Hits > hits;
        // Back near the start, the obstacle a few steps ahead; run into it and through the spell.
        void Hit()
        {
            hits = p.Hits;
            p.Transform.Position = new Vector3(0, 0, 10f);
            obstacle.Transform.Position = new Vector3(0, 0.5f, 13f);
            f.Runner.Until(hit, 120);
            obstacle.Transform.Position = new Vector3(0, 0.5f, -50f);
            f.Runner.Seconds(p.DizzyModeDuration + 0.2f);
        }
        Hit();
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Hit));
        Assert.Equal(p.MaxFwdSpeed, p.fwdSpeed);
    }
}
