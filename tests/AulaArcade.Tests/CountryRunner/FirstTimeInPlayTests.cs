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
                f = new RunnerFixture(closeHowToPlay: false);
                act = () =>
                {
                    f.Hud.CloseHowToPlay();
                    f.Runner.Seconds(3.2f);
                };
                check = () => f.Player!.MovementEnabled && f.Player.fwdSpeed > 0f && !f.Ui.CountDown!.GameObject.ActiveSelf;
                break;
            case "the keys hint goes and the next block is built as the runner runs":
                f = new RunnerFixture(questions: 8);
                f.ClearRows();
                // A little before the first question place, whose trigger asks for the next block.
                f.Player!.Transform.Position = new System.Numerics.Vector3(0, 0, 100f);
                f.Runner.Frames(2);
                var blocks = f.Round.BlockCountries.Count;
                act = () => f.Runner.Seconds(f.Hud.KeysHintSeconds);
                check = () => !f.Hud.KeysHint!.ActiveSelf && f.Round.BlockCountries.Count > blocks && !f.Round.StillBuilding;
                break;
            case "the first answer scores and lifts the barrier":
                f = new RunnerFixture();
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
    [InlineData("the keys hint goes and the next block is built as the runner runs")]
    [InlineData("the first answer scores and lifts the barrier")]
    public void WhatTheRunDoesForTheFirstTimeAllocatesNothing(string play)
    {
        FirstTime(play);
        Assert.Equal(0, FirstTime(play));
    }
}
