/*
 * Checks the visible side of the tower climb through the state of the scene, since nothing is
 * drawn on the headless engine. It covers the camera's clearance from solid pieces, shadows, the
 * three looks, the preview scenes, the ball's change of shape and the fading controls hint. Most
 * tests cause an event with Pull, AttachNew or a loaded preview scene, run a short time and then
 * read transforms, colours or flags. Those waits are tied to the length of the effects, so a
 * slower effect needs a longer wait.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>What the student sees: the camera stays outside the scenery, moving things cast shadows, each look is its own.</summary>
public class LookTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheCameraNeverEntersTheSceneryWhileTheBotClimbs(int seed)
    {
        var f = new TowerFixture(seed: seed, questions: 2, closeHowToPlay: false);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<TowerAutoPlayer>();
        // The bot stays in the scene after the climb, so the loop below ends on the level-complete
        // flag and not on a quit.
        bot.QuitWhenDone = false;
        var camera = f.Host.FindObjectOfType<Camera>()!;
        var frames = 0;
        while (!f.Score.LevelCompleteShown && frames++ < 60 * 600)
        {
            f.Runner.Frames(1);
            var at = camera.Transform.Position;
            // The radius is the near clip distance plus a small margin, so scenery is kept out of
            // the space the camera would cut open. Triggers are left out because they are not
            // solid.
            Assert.False(f.Host.Physics.CheckSphere(at, camera.NearClip + 0.1f, Layers.AllLayers, includeTriggers: false),
                $"the camera at {at} is inside a solid piece (frame {frames}, {bot.Phase})");
            Assert.True(at.Z < 5f, $"the camera at {at} has come up to the tower face");
        }
        // The loop also ends at its frame limit, so this tells a finished climb from one that got
        // stuck and names the bot's phase.
        Assert.True(f.Score.LevelCompleteShown, bot.Phase);
    }

    [Fact]
    public void TheBallAndTheCoinsCastShadowsOnTheFace()
    {
        var f = new TowerFixture(questions: 0);
        var shadow = f.Player!.GetComponent<G3_WallShadow>()!;
        f.Runner.Frames(2);
        Assert.True(shadow.Visible);
        Assert.InRange(shadow.Position.Z, 8.7f, 8.9f);
        f.Pull(300);
        f.Runner.Frames(20);
        Assert.True(shadow.Visible);
        // The shadow follows the ball's height with a fixed shift, so it must be compared with the
        // ball's position after the launch, not before it.
        Assert.Equal(f.Ball.Y + shadow.Shift.Y, shadow.Position.Y, 2);
        // Over the foot the ball also has a shadow on the ground below it.
        Assert.NotNull(f.Player.GetComponent<BlobShadow>());

        var coins = f.Host.Instantiate(f.Round.MovingCoins!, new Vector3(0, 0, 17), Quaternion.Identity);
        f.Runner.Frames(2);
        Assert.All(coins.GetComponentsInChildren<G3_WallShadow>(), s => Assert.True(s.Visible));
        // A coin that is taken takes its shadow with it.
        var before = f.Host.Roots.Count(r => r.Name.StartsWith("WallShadow"));
        f.Host.Destroy(coins);
        f.Runner.Frames(1);
        // The shadows are root objects and not children of the coins, so destroying the group does
        // not remove them by itself. One frame later the four that belonged to it are gone, while
        // the ball's own remains.
        Assert.Equal(before - 4, f.Host.Roots.Count(r => r.Name.StartsWith("WallShadow")));
    }

    [Fact]
    public void TheThreeScenesShareTheClimbAndDifferInLook()
    {
        var looks = new List<(Color Sky, Color Stone, int Pieces)>();
        foreach (var look in TowerLook.All)
        {
            var f = new TowerFixture(questions: 1, look: look);
            Assert.Equal(2, GameCatalog.ForScene(look.Scene)!.Number);
            // The ring's height is 190 + 5 = 195 in each look, which shows that the look does not
            // alter the course.
            Assert.Equal(195f, f.Placed("Ring").Single().Transform.Position.Y);
            var sky = f.Host.FindObjectOfType<Camera>()!.BackgroundColor;
            looks.Add((sky, look.Stone, f.Host.Find("Scenery")!.Transform.ChildCount));
        }
        Assert.Equal(3, looks.Select(l => l.Sky).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Stone).Distinct().Count());
        Assert.All(looks, l => Assert.True(l.Pieces > 10));
    }

    [Theory]
    [InlineData("pull")]
    [InlineData("flight")]
    [InlineData("stuck")]
    [InlineData("metal")]
    [InlineData("target")]
    [InlineData("ring")]
    [InlineData("final")]
    [InlineData("chest")]
    public void EveryPreviewReachesItsMomentAndStops(string moment)
    {
        var host = TestHosts.Make(null, 3);
        TowerPreviews.RegisterAll(host);
        host.Scenes.LoadScene("preview-tower-" + moment);
        var runner = new HeadlessRunner(host);
        // A preview stops by setting the time scale to zero, so that is the sign that its moment
        // has come.
        runner.Until(() => host.Time.TimeScale == 0f, 60 * 30, state: () => $"ball at {host.FindObjectOfType<G3_PlayerController>()?.Transform.Position}");
        var player = host.FindObjectOfType<G3_PlayerController>()!;
        // The pull and flight previews have no case here: for them the test asks only that the
        // preview stops in time.
        switch (moment)
        {
            case "stuck": Assert.True(host.Log.Contains("HIT TOWER")); break;
            case "metal": Assert.True(host.Log.Contains("HIT AN OBSTACLE")); break;
            case "target": Assert.True(host.Log.Contains("HIT A TARGET")); break;
            case "ring": Assert.True(player.InQuestion); break;
            case "final": Assert.True(player.endGame); break;
            case "chest": Assert.True(host.FindObjectOfType<G3_OpenChest>()!.Opened); break;
        }
        // A preview sends nothing.
        Assert.Empty(host.FindObjectsOfType<AulaArcade.Session.SendResults>());
    }

    [Fact]
    public void TheBallStretchesWhenLaunchedSquashesWhenStoppedAndIsRoundAgainSoon()
    {
        var f = new TowerFixture(questions: 0);
        var model = f.Player!.Transform.Find("Model")!;
        f.Pull(300);
        f.Runner.Frames(1);
        // Stretching makes the model taller and narrower. Only the child called Model is scaled,
        // so the scale is read there and not on the ball itself.
        Assert.True(model.LocalScale.Y > 1.1f && model.LocalScale.X < 1f, $"{model.LocalScale}");
        f.Runner.Seconds(0.3f);
        // The comparison is exact, so the effect has to end on a scale of one and not merely come
        // close to it.
        Assert.Equal(Vector3.One, model.LocalScale);
        f.Player.AttachNew();
        f.Runner.Frames(1);
        Assert.True(model.LocalScale.Y < 0.9f && model.LocalScale.X > 1f, $"{model.LocalScale}");
        f.Runner.Seconds(0.3f);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Fact]
    public void TheControlsHintGoesAwayAfterAFewLaunches()
    {
        var f = new TowerFixture(questions: 0);
        var hint = f.Hud.ControlsHint!;
        // Makes one launch fewer than the number that dismisses the hint. Each round flies briefly
        // and attaches again, so that the next pull starts from a pole.
        for (var i = 0; i < G3_Hud.HintLaunches - 1; i++)
        {
            f.Pull(300);
            f.Runner.Seconds(0.2f);
            f.Player!.AttachNew();
            f.Runner.Frames(2);
        }
        // Waits as long as the fade is given below, so a fade that had started too early would be
        // finished and noticed.
        f.Runner.Seconds(1f);
        Assert.True(hint.ActiveSelf);
        var label = hint.GetComponentInChildren<Label>()!;
        // The full opacity is read before the last launch, as the fade is measured against it.
        var shown = label.Color.A;
        f.Pull(300);
        // It fades rather than goes at once.
        f.Runner.Seconds(0.3f);
        Assert.True(hint.ActiveSelf);
        // After 0.3 seconds the label must be visibly fainter but not yet gone, with a margin of
        // 0.05 at both ends. A hint switched off at once would fail here.
        Assert.InRange(label.Color.A, 0.05f, shown - 0.05f);
        // Together with the 0.3 seconds above this makes one second, by which time the hint must
        // be inactive.
        f.Runner.Seconds(0.7f);
        Assert.False(hint.ActiveSelf);
    }
}
