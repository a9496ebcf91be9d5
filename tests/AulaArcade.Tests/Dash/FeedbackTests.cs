/*
 * Drives the running scene through a DashFixture and checks what the player sees and hears after
 * an event; only the star table calls LevelStars directly. A scene test causes the event (a placed
 * trigger, a multiplier change, dashes or answered questions), then runs the clock to a moment
 * inside the effect and usually again past its end. The waiting times are therefore part of the
 * checks: changing one moves an assertion off the stage of the effect it looks at. Tests that dash
 * or cause a hit clear the obstacles first, so that no other touch interferes.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>How the game answers what happens: a hit, a fall of the multiplier, a respawn, a checkpoint, the end of the level.</summary>
public class FeedbackTests
{
    /// <summary>
    /// The rows close in on each threshold from both sides. One star starts somewhere above 1/5 and
    /// at the latest at 1/3, two stars above 3/5 and at the latest at 4/6, and three are shown only
    /// for a full share, since 4/5 still gives two. With nothing answered there is no share to
    /// take, and the result is 0.
    /// </summary>
    [Theory]
    // right answers, answered questions, stars
    [InlineData(0, 0, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 0)]
    [InlineData(2, 5, 1)]
    [InlineData(1, 3, 1)]
    [InlineData(3, 5, 1)]
    [InlineData(4, 6, 2)]
    [InlineData(4, 5, 2)]
    [InlineData(5, 5, 3)]
    [InlineData(1, 1, 3)]
    public void StarsAreEarnedByTheShareOfRightAnswers(int right, int answered, int stars) =>
        Assert.Equal(stars, LevelStars.For(right, answered));

    /// <summary>
    /// The middle row ties the panel to the same rule: one right out of two is a share of 0.5,
    /// which earns one star.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 2, 0)]
    public void ThePanelShowsTheEarnedStarsInGoldOneAfterAnother(int right, int wrong, int earned)
    {
        var f = new DashFixture();
        for (var i = 0; i < right + wrong; i++)
        {
            f.Panels.ShowUI();
            // The right answers come first. The call returns only after the panel has closed, so
            // the next ShowUI opens a fresh question.
            f.AnswerOpenQuestion(right: i < right);
        }
        f.Score.SetLevelCompleted();
        // Just over four seconds in, the panel already knows how many stars were earned, but their
        // pop-in has not begun, so their scale is still 0.
        f.Runner.Seconds(4.05f);
        var stars = f.Score.Stars!;
        Assert.Equal(earned, stars.Count);
        Assert.All(stars.Stars.Take(earned), s => Assert.Equal(0f, s.Transform.LocalScale.X)); // not in yet
        f.Runner.Seconds(2f);
        for (var i = 0; i < 3; i++)
        {
            // An unearned star also ends visible, in the missed colour and at 0.85 of the size.
            Assert.Equal(i < earned ? stars.Earned : stars.Missed, stars.Stars[i].Color);
            Assert.Equal(i < earned ? 1f : 0.85f, stars.Stars[i].Transform.LocalScale.X, 2);
        }
    }

    [Fact]
    public void AHitFlashesTheScreenAndPunchesTheViewWhichSettleBack()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var camera = f.Host.Rendering.MainCamera!;
        var fov = camera.FieldOfView;
        var flash = f.Host.FindObjectOfType<Game1Feedback>()!.HitFlash!;
        Assert.False(flash.GameObject.ActiveSelf);
        // HitWith runs three frames before it returns, so the checks below see the flash and the
        // widened view shortly after the touch. Switching the trigger off keeps it from touching
        // the character again.
        f.HitWith("Obstacle").SetActive(false);
        Assert.True(flash.GameObject.ActiveSelf);
        Assert.True(flash.Color.A > 0.2f);
        Assert.True(camera.FieldOfView > fov + 2f);
        f.Runner.Seconds(0.6f);
        Assert.False(flash.GameObject.ActiveSelf);
        Assert.Equal(fov, camera.FieldOfView, 2);
    }

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0.5f, false)]
    public void AFallingMultiplierFlashesRedAndARisingOneDoesNot(float delta, bool falls)
    {
        var f = new DashFixture();
        f.Score.MoveMultiplier(2f);
        // Lets the rise to 3 play out, so that the colour read next is the one at rest. The tested
        // change then goes to 2 or to 3.5.
        f.Runner.Seconds(1f);
        var text = f.Score.MultiplierText!;
        var colour = text.Color;
        f.Score.MoveMultiplier(delta);
        Assert.Equal(falls, f.Score.MultiplierFalling);
        Assert.Equal(falls, text.Color == ScoreManager.FallColour);
        f.Runner.Seconds(1f);
        Assert.False(f.Score.MultiplierFalling);
        // Compared to three decimals, because a colour tweened back may differ from the first one
        // in its last bits.
        Assert.Equal(colour.R, text.Color.R, 3);
        Assert.Equal(colour.G, text.Color.G, 3);
        Assert.Equal(colour.B, text.Color.B, 3);
    }

    [Fact]
    public void AFallAllocatesNothingAlsoWhenTheTextsColourReadsBackInItsLastBitsOff()
    {
        var f = new DashFixture();
        f.Host.Log.Keep = false;
        var text = f.Score.MultiplierText!;
        var built = text.Color;
        f.Score.MoveMultiplier(2f);
        f.Score.MoveMultiplier(-1f); // a first fall, so what the runtime makes for it is not counted
        f.Runner.Seconds(1f);
        Assert.False(f.Score.MultiplierFalling);
        // How a label's colour may read after a tween back to it: the same colour to the eye, not to the bit.
        text.Color = built with { R = MathF.BitIncrement(built.R) };

        // Counts this thread's allocations only. Nothing but the call may stand between the two
        // readings, which is why the asserts wait until after the second one. The multiplier goes
        // from 2 to 1 here, so it is a real fall.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Score.MoveMultiplier(-1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(f.Score.MultiplierFalling);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ARespawnedCharacterAppearsInARingAndGrowsIn()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        f.HitWith("Obstacle").SetActive(false);
        // The respawn comes two seconds after the hit. This stops just past it, while the hips are
        // still growing; a longer wait would miss the small size checked below.
        f.Runner.Seconds(2.05f);
        var feedback = f.Host.FindObjectOfType<Game1Feedback>()!;
        Assert.Equal(1, feedback.Respawns);
        Assert.NotNull(f.Host.Find("RespawnEffect"));
        var hips = f.Player!.Transform.FindDeep("Hips")!;
        Assert.True(hips.LocalScale.X < 0.9f);
        f.Runner.Seconds(0.6f);
        Assert.Equal(1f, hips.LocalScale.X, 2);
        // The character itself keeps its size: the rules' collider never changes.
        Assert.Equal(Vector3.One, f.Player.Transform.LocalScale);
    }

    [Fact]
    public void ACheckpointCelebratesOnceWithAWaveOfItsFlagsAndAChime()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var checkpoint = f.Round.CourseRoot!.Children.First(c => c.Name == "NoQuestionCollider").GameObject.GetComponent<CheckpointCelebration>()!;
        var flag = checkpoint.Flags[0];
        var rest = flag.LocalRotation;
        f.Log.Clear();
        // Three dashes of ten units reach the checkpoint at z 30. The log was emptied before them,
        // so the chime counted below comes from this stretch.
        for (var i = 0; i < 3; i++) f.DashAndSettle();
        Assert.True(checkpoint.Celebrated);
        Assert.Equal(1, f.Log.Count("SFX: Points"));
        Assert.True(checkpoint.Sparkles!.IsPlaying || checkpoint.Sparkles.ParticleCount > 0);
        f.Runner.Seconds(3f);
        Assert.True(Rotation3.Angle(rest, flag.LocalRotation) < 0.5f);
        // A respawn on it celebrates nothing again.
        f.HitWith("Obstacle").SetActive(false);
        f.Runner.Seconds(2.5f);
        Assert.Equal(1, f.Log.Count("SFX: Points"));
    }

    [Fact]
    public void TheQuestionSignsStandBesideTheCourseAndNeverBetweenTheCameraAndTheCharacter()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        // Nine dashes of ten units cover the 90 units to the first question.
        for (var i = 0; i < 9; i++) f.DashAndSettle();
        Assert.True(f.Panels.IsOpen);
        f.Runner.Seconds(1f);
        var marker = f.Round.CourseRoot!.Children.First(c => c.Name == "QuestionLogo").GameObject;
        // The height limit leaves out the marker's parts that lie on or near the ground, which may
        // be over the course.
        var signs = marker.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform.Position.Y > 0.5f).ToList();
        Assert.NotEmpty(signs);
        Assert.All(signs, r => Assert.True(MathF.Abs(r.Transform.Position.X) > 4.2f, $"{r.Name} stands over the course at {r.Transform.Position}"));
        // Nothing of the marker on the sight line from the camera to the character's chest.
        var eye = f.Host.Rendering.MainCamera!.Transform.Position;
        var chest = f.Player!.Transform.Position + new Vector3(0, 1.1f, 0);
        foreach (var r in signs)
        {
            var c = r.Transform.Position;
            // Finds the point of the sight line nearest to the sign: t is 0 at the camera, 1 at
            // the chest and 0.5 halfway. Clamping keeps a sign behind the camera or beyond the
            // character measured from that end, not from the line's extension. The sign is clear
            // when that point lies outside its bounding sphere.
            var t = Math.Clamp(Vector3.Dot(c - eye, chest - eye) / (chest - eye).LengthSquared(), 0f, 1f);
            Assert.True(Vector3.Distance(c, eye + (chest - eye) * t) > r.BoundingRadius, $"{r.Name} is in the way");
        }
    }
}
