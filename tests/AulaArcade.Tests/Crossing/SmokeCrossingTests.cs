/*
 * Drives the crossing game end to end through CrossingFixture, once by single key presses and once
 * by CrossingAutoPlayer for three seeds. The first test compares position and score after two
 * hops. The second gathers positions at the first damage events, deaths counted from sound-log
 * lines and the world's layout, and puts them into its messages so a run can be read from the test
 * output.
 */
using System.Numerics;
using AulaArcade.Engine;

namespace AulaArcade.Tests.Crossing;

public class SmokeCrossingTests
{
    [Fact]
    public void Hops()
    {
        var f = new CrossingFixture();
        Assert.Equal(new Vector3(3, 0, 1), f.At with { Y = 0 });
        f.ClearCourse();
        f.Hop(Key.Up);
        // Up adds 2 to X, from 3 to 5; Right takes 2 from Z, from 1 to -1.
        Assert.Equal(5f, f.At.X, 3);
        f.Hop(Key.Right);
        Assert.Equal(-1f, f.At.Z, 3);
        Assert.Equal(50, f.Score.scoreGame);
    }
}

public class SmokeAutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BotPlays(int seed)
    {
        using var server = new AulaArcade.Tests.Session.LoopbackBackend { Handler = _ => AulaArcade.Tests.Session.LoopbackBackend.Response.Text(201, "{\"id\":1}") };
        var f = new CrossingFixture(seed: seed, play: false, backend: server.BaseAddress);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<AulaArcade.Games.Crossing.CrossingAutoPlayer>();
        var where = new List<string>();
        AulaArcade.Games.Crossing.CR_EventController.OnDamage += () => { if (where.Count < 12) where.Add($"{f.At.X:F1},{f.At.Y:F2},{f.At.Z:F1} p={f.Point.Position.Z:F1} parent={f.Player!.Transform.Parent?.Name} t={f.Host.Time.Time:F1}"); };
        // Stops as soon as the game asks to quit, or gives up after 36,000 frames.
        var ok = f.Runner.Until(() => f.Host.QuitRequested, 60 * 600);
        var deaths = f.Log.Count("SFX: G6_Squashed") + f.Log.Count("SFX: G6_DroppedToWater");
        var layout = string.Join(" ", f.World.Placed.Select(m => $"{m.Name}@{m.Transform.Position.X}"));
        Assert.True(ok, $"{layout}\n{string.Join("\n", where)}\n{string.Join("\n", bot.Trail)}\n{bot.Phase} at {f.Player?.PlayerPoint?.Position} after {f.Player?.Hops} hops, {deaths} deaths, questions {f.Round.QuestionsAsked}");
        Assert.Fail($"hops {f.Player?.Hops ?? -1} deaths {deaths} time {f.Host.Time.Time}");
    }
}
