using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>
/// The character that comes back after a crash is the same one put back in place: it must stand, move and answer
/// exactly as a new copy made at the same moment would.
/// </summary>
public class RespawnTests
{
    /// <summary>What a character is made of that play changes, each part written out so two characters can be compared.</summary>
    public static TheoryData<string> Parts => new() { "place", "pose", "rag doll", "bodies", "animator", "dash", "effects", "starts", "fields" };

    private static string Describe(string part, GameObject character)
    {
        var player = character.GetComponent<PlayerController>()!;
        var text = new StringBuilder();
        void Line(FormattableString s) => text.AppendLine(s.ToString(CultureInfo.InvariantCulture));
        var all = Hierarchy(character);
        switch (part)
        {
            case "place":
                Line($"{character.Transform.Position} {character.Transform.Rotation} {character.Transform.LocalScale} {character.ActiveSelf}");
                break;
            case "pose":
                foreach (var go in all.Skip(1))
                    Line($"{go.Name} {go.ActiveSelf} {go.Transform.LocalPosition} {go.Transform.LocalRotation} {go.Transform.LocalScale}");
                break;
            case "rag doll":
                foreach (var c in character.GetComponentsInChildren<Collider>(includeInactive: true))
                    Line($"{c.Name} enabled={c.Enabled} trigger={c.IsTrigger} part={player.RagdollParts.Contains(c)}");
                break;
            case "bodies":
                foreach (var b in character.GetComponentsInChildren<Rigidbody>(includeInactive: true))
                    Line($"{b.Name} kinematic={b.IsKinematic} gravity={b.UseGravity} v={b.Velocity} w={b.AngularVelocity} at={b.Position}");
                break;
            case "animator":
                var a = player.playerAnimator!;
                Line($"{a.Enabled} {a.CurrentStateName} {a.NormalizedTime} blending={a.IsInTransition()} speed={a.Speed}");
                foreach (var name in new[] { "IsDashing", "GoToDash1", "LevelComplete" }) Line($"{name}={a.GetBool(name)}");
                break;
            case "dash":
                Line($"dashing={player.isDashing} left={player.dashTime} speed={player.dashSpeed} body={player.rb?.Name} result={player.SendResult} can={PlayerController.CanDash}");
                break;
            case "effects":
                foreach (var e in player.EffectsLevel1.Concat(player.EffectsLevel2).Concat(player.EffectsLevel3).Concat(player.EffectsLevel4))
                    Line($"{e.Name} {e.ActiveSelf}");
                foreach (var ps in character.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                    Line($"{ps.Name} playing={ps.IsPlaying}");
                break;
            case "starts":
                // Every component has had its Start, as a new one's runs before its first update.
                foreach (var go in all)
                    foreach (var c in go.Components)
                        Line($"{go.Name} {c.GetType().Name} enabled={c.Enabled} live={c.IsActiveAndEnabled}");
                break;
            case "fields":
                // Every field of the game's own parts (the character's controller, its posing, the glows' spin), private ones too.
                foreach (var go in all)
                    foreach (var c in go.Components.Where(c => c.GetType().Namespace?.StartsWith("AulaArcade.Engine") != true))
                        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                                Line($"{go.Name} {t.Name}.{field.Name}={Show(field.GetValue(c), all)}");
                break;
        }
        return text.ToString();
    }

    // Parts of the character by their place in it (the two characters are different objects), the rest by name.
    private static string Show(object? value, List<GameObject> own) => value switch
    {
        null => "null",
        GameObject go => own.Contains(go) ? $"own #{own.IndexOf(go)}" : $"other {go.Name}",
        Transform tr => own.Contains(tr.GameObject) ? $"own #{own.IndexOf(tr.GameObject)}" : $"other {tr.Name}",
        Component co => own.Contains(co.GameObject) ? $"own #{own.IndexOf(co.GameObject)} {co.GetType().Name}" : $"other {co}",
        string str => str,
        System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(i => Show(i, own))) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.GetType().IsValueType ? value.ToString()! : value.GetType().Name,
    };

    private static List<GameObject> Hierarchy(GameObject root)
    {
        var list = new List<GameObject> { root };
        for (var i = 0; i < root.Transform.ChildCount; i++) list.AddRange(Hierarchy(root.Transform.GetChild(i).GameObject));
        return list;
    }

    /// <summary>
    /// A character that crashed in the middle of a dash past the first checkpoint, put back by the round, and a new copy
    /// made right after it in the same frame, as the round made one before: both one frame later.
    /// </summary>
    private static (DashFixture F, GameObject Reset, GameObject Fresh) RespawnBesideANewOne()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        for (var i = 0; i < 4; i++) f.DashAndSettle(); // past the checkpoint at 30
        var reset = f.Player!.GameObject;
        f.PressDash();
        f.Runner.Seconds(0.25f); // dashing, at speed, in the dash pose
        Assert.True(f.Player.isDashing);
        f.HitWith("Obstacle").SetActive(false);
        f.Runner.Seconds(1f); // the doll has fallen
        Assert.False(f.Player.playerAnimator!.Enabled);

        var feedback = f.Host.FindObjectOfType<Game1Feedback>()!;
        GameObject? fresh = null;
        // Made in the routines' turn of the frame the respawn happens in, where the round made its new copy.
        f.Round.StartCoroutine(MakeFreshAfterRespawn());
        IEnumerator<object?> MakeFreshAfterRespawn()
        {
            yield return new WaitUntil(() => feedback.Respawns == 1);
            fresh = f.Host.Instantiate(f.Round.PlayerGirl!, new Vector3(0, 0, f.Round.LastPlatformPositionZ), Quaternion.Identity);
            feedback.Respawned(fresh);
            // The two stand in one place: they must not push each other.
            foreach (var a in fresh.GetComponentsInChildren<Collider>(includeInactive: true))
                foreach (var b in reset.GetComponentsInChildren<Collider>(includeInactive: true))
                    f.Host.Physics.IgnoreCollision(a, b);
        }
        f.Runner.Until(() => fresh != null, 120);
        Assert.Same(reset, f.Player!.GameObject); // the same object came back
        f.Runner.Frames(1);
        return (f, reset, fresh!);
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void TheRespawnedCharacterIsPutBackAsANewOneIsMade(string part)
    {
        var (_, reset, fresh) = RespawnBesideANewOne();
        Assert.Equal(Describe(part, fresh), Describe(part, reset));
    }

    [Fact]
    public void TheRespawnedCharacterDashesAndCrashesAsANewOneDoes()
    {
        var (f, reset, fresh) = RespawnBesideANewOne();
        var freshPlayer = fresh.GetComponent<PlayerController>()!;
        var resetPlayer = reset.GetComponent<PlayerController>()!;
        freshPlayer.DoDash();
        resetPlayer.DoDash();
        f.Runner.Seconds(0.25f);
        Assert.True(resetPlayer.isDashing);
        Assert.Equal(fresh.Transform.Position.Z, reset.Transform.Position.Z, 4);
        Assert.Equal(freshPlayer.rb!.Velocity, resetPlayer.rb!.Velocity);
        f.Runner.Until(() => !resetPlayer.isDashing && !freshPlayer.isDashing, 120);
        Assert.Equal(f.Round.LastPlatformPositionZ + 10f, reset.Transform.Position.Z, 2);
        Assert.Equal(fresh.Transform.Position, reset.Transform.Position);

        // A second crash throws the doll again and it comes back once more, at the same checkpoint.
        resetPlayer.HitEvent();
        f.Runner.Seconds(0.5f);
        Assert.False(resetPlayer.playerAnimator!.Enabled);
        Assert.True(resetPlayer.RagdollParts.All(p => p.Enabled && !p.IsTrigger));
        f.Runner.Seconds(1.6f);
        Assert.Equal(3, f.Host.FindObjectOfType<Game1Feedback>()!.Respawns); // two of it, and the new copy's
        Assert.Equal(2, f.Log.Count("Entered the enumerator"));
        Assert.Equal(new Vector3(0, 0, f.Round.LastPlatformPositionZ), reset.Transform.Position);
        Assert.True(resetPlayer.playerAnimator.Enabled);
        Assert.True(resetPlayer.RagdollParts.All(p => !p.Enabled && p.IsTrigger));
    }
    [Fact]
    public void ACrashAndTheRespawnAfterItAllocateNothing()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        f.Host.Log.Keep = false;
        var feedback = f.Host.FindObjectOfType<Game1Feedback>()!;
        var obstacle = f.HitWith("Obstacle");
        obstacle.SetActive(false);
        f.Runner.Until(() => feedback.Respawns == 1, 200);

        var crashed = true;
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(() =>
        {
            // With the multiplier up, so the hit shows its fall too.
            f.Score.MoveMultiplier(1f);
            var respawns = feedback.Respawns;
            obstacle.Transform.Position = f.Player!.Transform.Position + new Vector3(0, 1, 0);
            obstacle.SetActive(true);
            // Waits and checks without lambdas or assertions, which would allocate here themselves.
            for (var i = 0; i < 10 && f.Player.playerAnimator!.Enabled; i++) f.Runner.Frames(1);
            crashed &= !f.Player.playerAnimator!.Enabled;
            obstacle.SetActive(false);
            for (var i = 0; i < 200 && feedback.Respawns == respawns; i++) f.Runner.Frames(1);
            crashed &= feedback.Respawns > respawns;
            f.Runner.Frames(2);
        }, rounds: 3));
        Assert.True(crashed, "a round did not crash or did not respawn");
    }

    [Fact]
    public void TheFirstCrashAndRespawnOfARoundAllocateNothing()
    {
        // A round before, so what the runtime makes once in a process (code, its own tables) is not counted: what is
        // left is what the round's objects make at their first use.
        FirstCrashAndRespawn(new DashFixture());
        Assert.Equal(0, FirstCrashAndRespawn(new DashFixture()));
    }

    /// <summary>Bytes from a round's first crash, with the multiplier up so it falls too, to two frames after the respawn.</summary>
    private static long FirstCrashAndRespawn(DashFixture f)
    {
        f.ClearObstacles();
        f.Host.Log.Keep = false;
        var feedback = f.Host.FindObjectOfType<Game1Feedback>()!;
        var player = f.Player!;
        var touch = f.Host.CreateObject("Touch Obstacle");
        touch.Tag = "Obstacle";
        var box = touch.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        touch.SetActive(false);
        f.Score.MoveMultiplier(1f);
        f.Runner.Frames(2);
        Assert.Equal(0, feedback.Respawns);

        var before = GC.GetAllocatedBytesForCurrentThread();
        touch.Transform.Position = player.Transform.Position + new Vector3(0, 1, 0);
        touch.SetActive(true);
        // Waits without lambdas or assertions, which would allocate here themselves.
        for (var i = 0; i < 10 && player.playerAnimator!.Enabled; i++) f.Runner.Frames(1);
        var crashed = !player.playerAnimator!.Enabled;
        touch.SetActive(false);
        for (var i = 0; i < 200 && feedback.Respawns == 0; i++) f.Runner.Frames(1);
        f.Runner.Frames(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(crashed, "the character did not crash");
        Assert.Equal(1, feedback.Respawns);
        return allocated;
    }
}
