using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>What the camera shows of the course: never the inside of an obstacle, never an obstacle over the character; shadows under what moves.</summary>
public class ViewTests
{
    /// <summary>A drawn part whose box (grown by the near clip) holds the camera, or null.</summary>
    private static MeshRenderer? DrawnPartAroundTheCamera(GameHost host)
    {
        var camera = host.Rendering.MainCamera!;
        var eye = camera.Transform.Position;
        foreach (var o in host.FindObjectsOfType<ObstacleController>())
            foreach (var r in o.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.DrawnAlpha < 0.004f || !Matrix4x4.Invert(r.Transform.LocalToWorld, out var toLocal)) continue;
                var p = Vector3.Transform(eye, toLocal);
                var half = MeshRenderer.HalfExtents(r.Primitive);
                var s = r.Transform.LossyScale;
                var near = camera.NearClip;
                if (MathF.Abs(p.X) <= half.X + near / s.X && MathF.Abs(p.Y) <= half.Y + near / s.Y && MathF.Abs(p.Z) <= half.Z + near / s.Z)
                    return r;
            }
        return null;
    }

    [Theory]
    [InlineData(BotAnswers.Right, 4)]
    [InlineData(BotAnswers.Random, 5)]
    public void NoFrameOfAPlayedRoundShowsTheInsideOfAnObstacle(BotAnswers mode, int seed)
    {
        var f = new DashFixture(seed: seed, closeHowToPlay: false);
        var bot = f.Host.CreateObject("AutoPlayer").AddComponent<DashAutoPlayer>();
        bot.Answers = mode;
        bot.QuitWhenDone = false;
        var frames = 0;
        f.Runner.Until(() =>
        {
            frames++;
            var inside = DrawnPartAroundTheCamera(f.Host);
            Assert.True(inside == null, $"frame {frames}: the camera is inside {inside?.GameObject.Name} of {inside?.GetComponentInParent<ObstacleController>()?.Name}");
            return f.Score.LevelCompleteShown;
        }, 60 * 400, state: () => bot.Phase);
        Assert.True(frames > 600);
    }

    [Fact]
    public void AnObstacleBetweenTheCameraAndTheCharacterFadesAndComesBackOnceItIsBehindTheCamera()
    {
        var f = new DashFixture();
        // The windmill's hub and blades stand at the sight line's height.
        var first = f.Obstacles.First(o => o.Name == "Windmill");
        foreach (var o in f.Obstacles) o.Enabled = false; // still, so the sight line is the same every frame
        var occluder = first.GetComponent<Occluder>()!;
        Assert.Equal(1f, occluder.Opacity);

        // Stopped just past it, as after a dash: it stands between the camera and the character.
        first.GameObject.GetComponentsInChildren<Collider>().ToList().ForEach(c => c.Enabled = false);
        f.Player!.Transform.Position = new Vector3(0, 0, first.Transform.Position.Z + 8f);
        f.Runner.Seconds(1f);
        Assert.True(occluder.Opacity < 0.5f, $"opacity {occluder.Opacity}");
        Assert.All(occluder.Parts, r => Assert.Equal(occluder.Opacity, r.Opacity));

        f.Player.Transform.Position = new Vector3(0, 0, first.Transform.Position.Z + 25f);
        f.Runner.Seconds(1f);
        Assert.Equal(1f, occluder.Opacity);
    }

    [Fact]
    public void TheCharacterAndEveryMovingPartOfEveryObstacleCastAShadowOnTheFloor()
    {
        var f = new DashFixture(questions: 3);
        f.Runner.Frames(2);
        var hips = f.Player!.Transform.FindDeep("Hips")!.GameObject.GetComponent<BlobShadow>();
        Assert.NotNull(hips);
        Assert.True(hips!.Visible);
        Assert.Equal(BlobShadow.Lift, hips.GroundPoint.Y, 3);
        var kinds = new HashSet<string>();
        foreach (var o in f.Obstacles)
        {
            kinds.Add(o.Name);
            foreach (var behavior in o.ObjectsBehaviors)
            {
                var shadows = behavior.Object!.GetComponentsInChildren<BlobShadow>();
                Assert.True(shadows.Count > 0, $"a moving part of {o.Name} casts no shadow");
                Assert.Contains(shadows, s => s.Visible);
            }
        }
        Assert.Equal(f.Round.ObstaclesOriginals.Count, kinds.Count);
    }
}

public class QuietFrameTests
{
    [Fact]
    public void FramesWhereNothingHappensAllocateNothing()
    {
        // The character stands between obstacles that turn, slide and swing, some faded by the camera, all with
        // their shadows; the HUD and the glow are up.
        var f = new DashFixture();
        f.DashAndSettle();
        f.Runner.Seconds(1f);
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(() => f.Runner.Frames(30)));
    }
}
