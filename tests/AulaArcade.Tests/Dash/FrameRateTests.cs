/*
 * Plays the same seeded course at different fixed frame times and compares the outcome. Play lets
 * the bot finish a whole level and returns its counts as one record; the obstacle test instead
 * compares where parts stand after equal game time. Both depend on the seed, which must be the
 * same in the runs compared.
 */
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>The same game whatever the frame rate: the bot plays one course at several fixed frame times.</summary>
public class FrameRateTests
{
    /// <summary>
    /// As a record it compares by value, so one assert covers all five counts.
    /// </summary>
    private sealed record Played(int Presses, int Dashes, int Hits, int Answered, int Score);

    private static Played Play(float frameSeconds, int seed)
    {
        // The how-to-play panel is left open, so the bot starts from the same screen as a player.
        var f = new DashFixture(seed: seed, closeHowToPlay: false);
        f.Runner.FrameSeconds = frameSeconds;
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<DashAutoPlayer>();
        bot.QuitWhenDone = false;
        // The limit is 400 seconds of play turned into frames, such as 24000 at 60 a second, so
        // each frame rate gets the same game time.
        f.Runner.Until(() => f.Score.LevelCompleteShown, (int)(400f / frameSeconds),
            state: () => $"{bot.Phase} at z {f.Player?.Transform.Position.Z}, frame time {frameSeconds}");
        return new Played(bot.Dashes, f.Log.Count("Dash"), f.Log.Count("Collided with Obstacle"), f.Questions.answers.Count, f.Score.score);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheBotPlaysTheSameGameAt30And60And144FramesASecond(int seed)
    {
        // The score is compared only between frame rates, so it is taken from this run; the other
        // four counts are fixed: 5 × 90 + 30 = 480 units make 48 dashes.
        var at60 = Play(1f / 60f, seed);
        // Five questions: 90 units each and 30 to the finish, ten units a dash, nothing hit.
        Assert.Equal(new Played(48, 48, 0, 5, at60.Score), at60);
        foreach (var dt in new[] { 1f / 30f, 1f / 144f })
            Assert.Equal(at60, Play(dt, seed));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 120f)]
    public void AnObstacleIsWhereItWouldBeAt60FramesASecondAfterTheSameGameTime(float dt)
    {
        static List<(string, System.Numerics.Vector3, System.Numerics.Quaternion)> After(float frame)
        {
            var f = new DashFixture(seed: 2);
            f.Runner.FrameSeconds = frame;
            // Half the time slowed as by a dash, then at the normal factor.
            f.Runner.Seconds(1.5f);
            foreach (var o in f.Obstacles) o.MoveInSlowMotion();
            f.Runner.Seconds(2f);
            foreach (var o in f.Obstacles) o.MoveNormalSpeed();
            f.Runner.Seconds(2.5f);
            return f.Obstacles.SelectMany(o => o.ObjectsBehaviors).Select(b => (b.Object!.Name, b.Object.Transform.Position, b.Object.Transform.Rotation)).ToList();
        }
        // The parts are matched by index, which works because one seed builds the same obstacles
        // in the same order.
        var reference = After(1f / 60f);
        var other = After(dt);
        Assert.Equal(reference.Count, other.Count);
        for (var i = 0; i < reference.Count; i++)
        {
            Assert.True(System.Numerics.Vector3.Distance(reference[i].Item2, other[i].Item2) < 0.05f, $"{reference[i].Item1}: {reference[i].Item2} against {other[i].Item2}");
            Assert.True(Rotation3.Angle(reference[i].Item3, other[i].Item3) < 1f, $"{reference[i].Item1}: turned {Rotation3.Angle(reference[i].Item3, other[i].Item3)} degrees apart");
        }
    }
}
