using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>What game 6 does for the first time, once the scene has loaded, allocates nothing.</summary>
public class FirstTimeInPlayTests
{
    /// <summary>
    /// Bytes one thing the game does for the first time allocates, on a course as for play: the runtime's own first
    /// compilation is left out by doing the same in another scene first.
    /// </summary>
    private static long FirstTime(string play)
    {
        var f = new CrossingFixture(http: new UnansweredHttp());
        // A best out of reach and a score past the small numbers whose texts the runtime keeps anyway.
        f.Host.Services.Preferences.SetInt(StoredKeys.Game6BestPoints, 1_000_000);
        f.Score.scoreGame = 10_000;
        Action act;
        Func<bool> check;
        switch (play)
        {
            case "the first hop":
                f.Flatten();
                act = () =>
                {
                    f.Runner.Press(Key.Up);
                    f.Runner.Frames(40);
                };
                check = () => f.Player!.Hops == 1 && f.Player._CanMove && f.Score.scoreGame > 10_000;
                break;
            case "a lily's first turn":
                f.Flatten();
                var lily = f.Host.Instantiate(CrossingModels.Lily(), new Vector3(20, 0, 0), Quaternion.Identity);
                var sway = lily.GetComponentInChildren<CR_VFX_LilyWater>()!.Transform;
                f.Runner.Frames(2);
                act = () => f.Runner.Seconds(CR_VFX_LilyWater.TurnSeconds + 1f);
                // Half way back from one side to the other.
                check = () => MathF.Abs(Quaternion.Dot(sway.LocalRotation, Rotation3.Euler(-90, 0, 0))) > 0.9999f;
                break;
            case "the first answer and its badge":
                f.Panels.ShowUI();
                f.Runner.Frames(8);
                Func<bool> closed = () => !f.Panels.QuestionPanel!.ActiveSelf;
                var badge = f.Host.FindObjectOfType<CR_AnswerStatusEffect>()!.correct!;
                act = () =>
                {
                    f.Panels.SelectTextButton(f.Panels.CurrentQuestion!.RightAnswerIndex);
                    f.Panels.PressedConfirmButtonTextO(f.Panels.CurrentQuestionPanel!);
                    f.Runner.Until(closed, 180);
                    f.Runner.Frames(20);
                };
                check = () => f.Score.scoreQuestions > 0 && badge.Alpha > 0.5f;
                break;
            case "a coin is picked and its cue rises":
                f.Flatten();
                var coin = f.Host.Instantiate(f.World.RestTemplateList[0].GetComponent<CR_ElementsGenerator>()!.pickables[0],
                    new Vector3(3, 0, 3), Quaternion.Identity);
                var controller = coin.GetComponent<CR_CoinController>()!;
                var cue = controller.cueEffect!.Transform;
                f.Runner.Frames(2);
                var from = cue.Position.Y;
                var risen = 0f;
                act = () =>
                {
                    f.Runner.Press(Key.Left);
                    f.Runner.Frames(60);
                    risen = cue.Position.Y - from;
                    f.Runner.Frames(20);
                };
                check = () => controller.Picked && MathF.Abs(risen - CR_CoinController.CueRise) < 0.01f && coin.IsDestroyed;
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
    [InlineData("the first hop")]
    [InlineData("a lily's first turn")]
    [InlineData("the first answer and its badge")]
    [InlineData("a coin is picked and its cue rises")]
    public void WhatTheGameDoesForTheFirstTimeAllocatesNothing(string play)
    {
        FirstTime(play);
        Assert.Equal(0, FirstTime(play));
    }
}
