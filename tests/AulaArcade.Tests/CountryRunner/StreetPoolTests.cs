using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Engine.Tests;
using AulaArcade.Games.CountryRunner;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>The street's pieces come from the scene's pool: a piece placed again is what a new copy would be.</summary>
public class StreetPoolTests
{
    /// <summary>Every object of a piece: active, local place, components switched on, and what play or the country changes.</summary>
    private static List<string> State(GameObject root)
    {
        var list = new List<string>();
        void Walk(GameObject o, string path)
        {
            var t = o.Transform;
            var line = $"{path} {o.ActiveSelf} {t.LocalPosition:F3} {t.LocalRotation:F3} {t.LocalScale:F3}";
            foreach (var c in o.Components)
            {
                line += c switch
                {
                    PooledCopy => "",
                    MeshRenderer r => $" mesh:{r.Enabled}:{r.Texture?.Name}:{r.Color}:{r.Opacity}",
                    Game2_CountryLook look => $" look:{look.Enabled}:{look.Country}",
                    Game2_LogsTween logs => $" barrier:{logs.Enabled}:{logs.Active}",
                    Occluder occluder => $" occluder:{occluder.Enabled}:{occluder.Opacity}",
                    _ => $" {c.GetType().Name}:{c.Enabled}",
                };
            }
            list.Add(line);
            foreach (var child in t.Children) Walk(child.GameObject, path + "/" + child.Name);
        }
        Walk(root, root.Name);
        return list;
    }

    private static GameObject Template(RunnerFixture f, string name) => name switch
    {
        "BaseBuilding" => f.Round.BaseBuilding!,
        "BaseBuildingMorvesta" => f.Round.BaseBuildingMorvesta!,
        "QuestionPlataform" => f.Round.QuestionPlataform!,
        "CreatePlataformCollider" => f.Round.CreatePlataformCollider!,
        "JumpCoins" => f.Rows.JumpCoins!,
        "SlideCoins" => f.Rows.SlideCoins!,
        "Bus" => f.Rows.Bus!,
        _ => throw new ArgumentException(name),
    };

    /// <summary>What play does to a piece while it stands in the street.</summary>
    private static void Play(RunnerFixture f, GameObject piece, string change)
    {
        switch (change)
        {
            case "coins taken":
                // As the runner takes them: the coin under each pickup switched off.
                foreach (var coin in piece.Transform.Children.Take(3).ToList()) coin.GameObject.SetActive(false);
                break;
            case "barrier lifted":
                var barrier = piece.GetComponentInChildren<Game2_LogsTween>()!;
                barrier.Active = true;
                piece.GetComponentsInChildren<Collider>().First(c => c.GameObject.CompareTag("QuestionColliderGame2")).Enabled = false;
                barrier.LiftLogs();
                break;
            case "trigger spent":
                piece.GetComponent<Collider>()!.Enabled = false;
                break;
            case "colliders off":
                // A hit's dizzy spell switches the obstacles' own colliders off; the piece left the street meanwhile.
                f.Player!.ToggleObstacleColliders(piece, false);
                break;
            case "none":
                break;
        }
        f.Runner.Seconds(1.3f);
    }

    [Theory]
    [InlineData("BaseBuilding", "none")]
    [InlineData("BaseBuildingMorvesta", "none")]
    [InlineData("QuestionPlataform", "barrier lifted")]
    [InlineData("CreatePlataformCollider", "trigger spent")]
    [InlineData("JumpCoins", "coins taken")]
    [InlineData("SlideCoins", "coins taken")]
    [InlineData("Bus", "colliders off")]
    public void APiecePlacedAgainInAnotherCountryIsWhatANewCopyThereWouldBe(string name, string change)
    {
        var f = new RunnerFixture(questions: 5, closeHowToPlay: false);
        var template = Template(f, name);
        var parent = f.Round.StreetRoot!;
        // The first block's country, then the second's: they differ.
        var first = new Vector3(0, Game2_GameController.POSITION_IN_Y, 10f);
        var second = new Vector3(0, Game2_GameController.POSITION_IN_Y, f.Round.initialPosition - 60f);
        Assert.NotEqual(f.Round.CountryAt(first.Z), f.Round.CountryAt(second.Z));

        var piece = f.Host.Pool.TakeAsMade(template, first, Quaternion.Identity, parent);
        f.Runner.Frames(1);
        Play(f, piece, change);
        f.Host.Pool.Return(piece);
        f.Runner.Frames(1);

        var again = f.Host.Pool.TakeAsMade(template, second, Quaternion.Identity, parent);
        var fresh = f.Host.Instantiate(template, second, Quaternion.Identity, parent);
        Assert.Same(piece, again);
        f.Runner.Frames(1);
        Assert.Equal(State(fresh), State(again));
        // And they go on alike: the coins turn in step, a barrier waits for its runner.
        f.Runner.Seconds(0.7f);
        Assert.Equal(State(fresh), State(again));
    }

    [Fact]
    public void ABarrierPlacedAgainLiftsAsANewOneAndLetsTheRunnerGo()
    {
        var f = new RunnerFixture(questions: 5, closeHowToPlay: false);
        var template = f.Round.QuestionPlataform!;
        var piece = f.Host.Pool.TakeAsMade(template, new Vector3(0, -2.195f, 5000f), Quaternion.Identity);
        f.Runner.Frames(1);
        var barrier = piece.GetComponentInChildren<Game2_LogsTween>()!;
        barrier.Active = true;
        barrier.LiftLogs();
        f.Runner.Seconds(2.5f);
        f.Host.Pool.Return(piece);
        Assert.Same(piece, f.Host.Pool.TakeAsMade(template, new Vector3(0, -2.195f, 6000f), Quaternion.Identity));
        Assert.False(barrier.Active);
        var arm = barrier.Log2!;
        var down = arm.LocalRotation;
        f.Player!.MovementEnabled = false;
        barrier.Active = true;
        barrier.LiftLogs();
        f.Runner.Seconds(1f);
        Assert.NotEqual(down, arm.LocalRotation); // swinging up
        f.Runner.Seconds(1.5f);
        Assert.True(f.Player.MovementEnabled);
        Assert.False(barrier.Active);
    }

    [Fact]
    public void PassedPiecesGoBackToThePoolAndTheNextBlocksTakeThem()
    {
        var f = new RunnerFixture(questions: 8);
        f.ClearRows();
        var kept = f.Host.Pool.Kept;
        var houses = f.Placed("BaseBuilding").OrderBy(g => g.Transform.Position.Z).First();
        var p = f.Player!;
        // Past the first block's sections, the camera far beyond the first.
        p.Transform.Position = new Vector3(0, 0, 100f);
        f.Runner.Frames(2);
        Assert.False(houses.ActiveInHierarchy);
        Assert.True(f.Host.Pool.Kept > kept);
        f.Round.CreateWorld();
        f.Round.FinishBuilding();
        Assert.Contains(f.Placed("BaseBuilding"), g => g == houses);
    }

    [Fact]
    public void TheStreetGrowsWithoutAllocatingOnceThePoolIsFilled()
    {
        var f = new RunnerFixture(questions: 40, closeHowToPlay: false);
        f.ClearRows();
        var p = f.Player!;
        var step = Game2_GameController.SECTION_LENGTH * 4 + 2 * Game2_GameController.QUESTION_PLACE_OFFSET;
        // A block asked for from the question place, as the runner does, placed a piece a frame, and the block
        // before the last one passed; the player stands still, so only the street works.
        void NextBlock()
        {
            f.Round.CreateWorld();
            var frames = 0;
            while (f.Round.StillBuilding && frames++ < 600) f.Runner.Frames(1);
            Assert.False(f.Round.StillBuilding);
            p.Transform.Position = new Vector3(0, 0, f.Round.initialPosition - step - 2f);
            f.Runner.Frames(2);
        }
        for (var i = 0; i < 8; i++) NextBlock();
        Assert.Equal(0, Allocations.AtSteadyState(NextBlock, rounds: 6));
    }
}
