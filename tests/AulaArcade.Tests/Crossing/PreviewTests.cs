/*
 * Plays each named crossing preview without a screen until the engine clock stands still, then
 * checks what the frozen scene shows. One theory covers the moments: it clears the static event
 * hub, registers the previews on a new host, loads the scene by its name and branches on that
 * name. Objects are looked up only after the freeze, so the checks see the scene as a screenshot
 * would. After the branch, two shared checks make sure no result was sent or queued.
 */
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The held moments the screenshots are taken of: each comes and stops, and none sends a result.</summary>
public class PreviewTests
{
    [Theory]
    [InlineData("road")]
    [InlineData("river")]
    [InlineData("lilies")]
    [InlineData("checkpoint")]
    [InlineData("question")]
    [InlineData("death")]
    [InlineData("respawn")]
    [InlineData("end")]
    [InlineData("level-complete")]
    public void EveryPreviewReachesItsMomentAndStops(string moment)
    {
        // Listeners sit in static state and outlive a host, so those of an earlier test must go
        // before this scene adds its own.
        CR_EventController.ClearForTests();
        var host = TestHosts.Make(null, 4);
        CrossingPreviews.RegisterAll(host);
        host.Scenes.LoadScene("preview-crossing-" + moment);
        var runner = new HeadlessRunner(host);
        // A time scale of zero is the signal that the moment is held. The position text tolerates
        // a missing player.
        runner.Until(() => host.Time.TimeScale == 0f, 60 * 20, state: () => $"character at {host.FindObjectOfType<CRPlayerController>()?.Transform.Position}");
        var player = host.FindObjectOfType<CRPlayerController>();
        var ui = host.FindObjectOfType<CR_UIController>()!;
        // False when the player or its model is missing, so only a true value proves that a model
        // was found.
        var hidden = player?.Transform.Find("Character") is { } model && !model.GameObject.ActiveSelf;
        switch (moment)
        {
            case "checkpoint":
                // The glowing strip is the one ahead, not touched yet.
                var strip = host.FindObjectOfType<CR_WorldGenerationController>()!.Placed
                    .First(m => m.GetComponent<CR_VFX_Checkpoint>()?.effectGirl is { ActiveSelf: true });
                Assert.InRange(strip.Transform.Position.X - player!.Transform.Position.X, 0.5f, 8f);
                break;
            case "road":
            case "river":
            case "lilies":
                // The character on the last row before the module the moment is about.
                var ahead = host.FindObjectOfType<CR_WorldGenerationController>()!.Placed
                    .First(m => Math.Abs(m.Transform.Position.X - (player!.Transform.Position.X + 1f)) < 0.01f);
                // Road has no lines controller and no lily lane, river has the controller only,
                // lilies has both.
                var lilyLanes = ahead.GetComponentsInChildren<CR_WaterLiliGenerator>().Count(l => l.shouldInit);
                Assert.Equal(moment != "road", ahead.GetComponent<CR_LinesController>() != null);
                Assert.Equal(moment == "lilies", lilyLanes > 0);
                Assert.Equal(CrossingBuilder.GameScreen, ui.CurrentScreen);
                break;
            case "question": Assert.True(host.FindObjectOfType<QuestionUI_Handler>()!.IsOpen); break;
            case "death":
                Assert.True(host.Log.Contains("SFX: G6_Squashed") || host.Log.Contains("SFX: G6_DroppedToWater"));
                Assert.True(hidden);
                break;
            case "respawn":
                Assert.False(hidden);
                Assert.Equal(CR_WorldGenerationController.CharacterStart.X, player!.Transform.Position.X, 1);
                break;
            case "end": Assert.True(host.FindObjectOfType<CR_EndRoadController>()!.Reached); break;
            case "level-complete": Assert.Equal(CR_EndRoadController.LevelCompletedScreen, ui.CurrentScreen); break;
            default: Assert.Equal(CrossingBuilder.GameScreen, ui.CurrentScreen); break;
        }
        // A preview sends nothing.
        Assert.Empty(host.FindObjectsOfType<AulaArcade.Session.SendResults>());
        // Together with the check above, this rules out both a live sender and a stored result.
        Assert.Empty(AulaArcade.Session.ResultOutbox.Store.Load());
    }
}
