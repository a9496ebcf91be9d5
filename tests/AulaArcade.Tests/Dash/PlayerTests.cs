/*
 * Drives the dash character through simulated frames and reads the outcome from its fields, the
 * scene and the log. Each test builds its own round with DashFixture, and most clear the obstacles
 * first so that no stray contact ends a dash. Contacts, timers and panels act only as frames run,
 * so a hit or a press is followed by a wait before its effects are read. GameOver and CanDash are
 * static, shared by every round in the process, so tests that need GameOver set it after the
 * fixture is built.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;

namespace AulaArcade.Tests.Dash;

/// <summary>The character: dash, its refusals, contacts, multiplier effects, slow motion, camera and finish.</summary>
public class PlayerTests
{
    [Fact]
    public void ADashGoesTenUnitsAfterItsStartUpAndEndsStill()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var obstacles = f.Host.FindObjectsOfType<ObstacleController>(); // none left; the factor is checked below
        Assert.Empty(obstacles);
        f.PressDash();
        Assert.True(f.Player!.playerAnimator!.GetBool("IsDashing"));
        Assert.False(f.Player.isDashing); // still in its 0.1 s start-up
        f.Runner.Seconds(0.1f);
        Assert.True(f.Player.isDashing);
        f.Runner.Until(() => !f.Player.isDashing, 120);
        Assert.Equal(10f, f.PlayerZ, 2);
        Assert.Equal(Vector3.Zero, f.Player.rb!.Velocity);
        Assert.False(f.Player.playerAnimator.GetBool("IsDashing"));
        // The timer is full again once the dash is over, so the next dash gets its whole length.
        Assert.Equal(f.Player.startDashTime, f.Player.dashTime);
        Assert.Equal(1, f.Log.Count("Dash"));
        Assert.Equal(1, f.Log.Count("Finished Dash"));
    }

    /// <summary>
    /// Each name picks a setup in ADashIsRefused. "tutorial" has no case in the switch there,
    /// because its setup is the how-to-play panel left open by the fixture; any other new name
    /// needs a case, or it tests a free character.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "start-up", "dashing", "question open", "paused", "hit", "finished", "tutorial" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ADashIsRefused(string when)
    {
        var f = new DashFixture(closeHowToPlay: when != "tutorial");
        f.ClearObstacles();
        switch (when)
        {
            // Two frames stay within the 0.1 s start-up, while the 0.2 s of the next case carries
            // on into the dash itself.
            case "start-up": f.Player!.DoDash(); f.Runner.Frames(2); break;
            case "dashing": f.Player!.DoDash(); f.Runner.Seconds(0.2f); break;
            case "question open": f.Panels.ShowUI(); f.Runner.Frames(2); break;
            case "paused": f.Hud.Pause(); f.Runner.Frames(1); break;
            case "hit": f.HitWith("Obstacle"); break;
            case "finished": PlayerController.GameOver = true; break;
        }
        // Counted after the setup, since "start-up" and "dashing" have already logged one dash.
        // The direct call, the round's call and the key press must all leave that count as it is:
        // 1 before, 1 after.
        var before = f.Log.Count("Dash");
        f.Player!.DoDash();
        f.Round.DoDashCharacter();
        f.PressDash();
        Assert.Equal(before, f.Log.Count("Dash"));
    }

    [Fact]
    public void ClosingThePauseOrTheQuestionLetsTheCharacterDashAgain()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        f.Hud.Pause();
        // The panel acts on Pause and Resume in its update, so a frame runs before CanDash and the
        // sound are read.
        f.Runner.Frames(1);
        Assert.False(PlayerController.CanDash);
        Assert.True(f.Log.Contains("SFX: PauseIn"));
        f.Hud.Resume();
        f.Runner.Frames(1);
        Assert.True(PlayerController.CanDash);
        Assert.True(f.Log.Contains("SFX: PauseOut"));
        f.DashAndSettle();
        Assert.Equal(10f, f.PlayerZ, 2);
    }

    [Fact]
    public void ThePausePanelClosesItselfAfterTheFinish()
    {
        var f = new DashFixture();
        PlayerController.GameOver = true;
        f.Hud.Pause();
        // One frame is enough for the panel to close again, and with neither sound logged the
        // player hears nothing of it.
        f.Runner.Frames(1);
        Assert.False(f.Hud.Paused);
        Assert.False(f.Log.Contains("SFX: PauseIn"));
        Assert.False(f.Log.Contains("SFX: PauseOut"));
    }

    [Fact]
    public void ADashSlowsEveryObstacleAndRestoresTheNormalFactorWhateverAnAnswerSet()
    {
        var f = new DashFixture();
        var obstacles = f.Obstacles;
        // Gives the obstacles an answer's speed first. The dash must then end at normalSpeedX, not
        // at whatever factor it found when it began.
        foreach (var o in obstacles) o.MoveInBadAnswer();
        f.Player!.DoDash();
        Assert.All(obstacles, o => Assert.Equal(o.slowMoSpeedX, o.speedMultiplier));
        // isDashing is also false during the start-up, so on its own it could end the wait before
        // the dash began; the clock condition guards against that.
        f.Runner.Until(() => !f.Player.isDashing && f.Runner.Host.Time.Time > 1f, 120);
        f.Runner.Seconds(0.5f);
        Assert.All(f.Obstacles, o => Assert.Equal(o.normalSpeedX, o.speedMultiplier));
    }

    [Fact]
    public void AHitDuringADashEndsItAtTheNextPhysicsStepAndThrowsTheRagDoll()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var player = f.Player!;
        player.DoDash();
        f.Runner.Seconds(0.2f);
        Assert.True(player.isDashing);
        var hip = player.RagdollParts.Single(p => p.Tag == "HipBone");
        // While the character is alive its rag doll parts are triggers and push nothing. The hit
        // makes them solid and turns the animator off, so that physics can move the bones.
        Assert.All(player.RagdollParts, p => Assert.True(p.IsTrigger));
        f.HitWith("Obstacle");
        Assert.False(player.isDashing);
        Assert.Equal(Vector3.Zero, player.rb!.Velocity);
        Assert.False(player.rb.UseGravity);
        Assert.All(player.RagdollParts, p => Assert.False(p.IsTrigger));
        Assert.False(player.playerAnimator!.Enabled);
        Assert.True(f.Log.Contains("Hip Force"));
        Assert.True(f.Log.Contains("SFX: Hit"));
        Assert.Equal(1, ((RecordingVibration)f.Host.Services.Vibration).Count);
        // Read after the hit, so only the throw is measured. The course runs towards +Z, which
        // makes a fall in Z of more than 0.5 a backward one.
        var hipStart = hip.Transform.Position;
        f.Runner.Seconds(0.3f);
        Assert.True(hip.Transform.Position.Z < hipStart.Z - 0.5f); // thrown backwards
        Assert.NotNull(f.Host.Find("HitParticles"));
    }

    [Fact]
    public void ACheckpointCountsOnce()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        // Three dashes of 10 units end at 30, where the first checkpoint stands.
        for (var i = 0; i < 3; i++) f.DashAndSettle();
        Assert.Equal(30f, f.PlayerZ, 2);
        Assert.Equal(100, f.Score.score);
        Assert.Equal(30f, f.Round.LastPlatformPositionZ);
        var checkpoint = f.Round.CourseRoot!.Children.First(c => c.Name == "NoQuestionCollider").GameObject.GetComponent<BoxCollider>()!;
        // The disabled collider is what keeps the count at one: the respawn point is also 30, so
        // the character comes back standing on the checkpoint.
        Assert.False(checkpoint.Enabled);
        // A respawn on it does not count it again.
        f.HitWith("Obstacle");
        // Long enough for the fall and the respawn, which puts the character back at
        // LastPlatformPositionZ.
        f.Runner.Seconds(2.2f);
        Assert.Equal(30f, f.PlayerZ, 2);
        f.Runner.Frames(5);
        Assert.Equal(1, f.Log.Count("No Question Collider"));
    }

    [Theory]
    [InlineData(4f, "SFX: DashSpecial", "EffectBoost2", "Created Boost 2")]
    [InlineData(2.5f, "SFX: Dash", "EffectBoost1", "Created Boost 1")]
    [InlineData(1f, "SFX: Dash", null, null)]
    public void TheMultiplierChoosesTheBoostAndTheDashSound(float multiplier, string sound, string? boost, string? line)
    {
        var f = new DashFixture();
        f.ClearObstacles();
        // MoveMultiplier adds to a multiplier that starts at 1, so reaching 2.5 takes a move of
        // 1.5.
        f.Score.MoveMultiplier(multiplier - 1f);
        f.Log.Clear();
        f.Player!.DoDash();
        Assert.True(f.Log.Contains(sound));
        // No frame has run since DoDash, so the boost has to be there as soon as the call returns.
        var boosts = f.Player.Transform.Children.Where(c => c.Name.StartsWith("EffectBoost")).Select(c => c.Name).ToList();
        if (boost == null) Assert.Empty(boosts);
        else
        {
            Assert.Equal([boost], boosts);
            Assert.True(f.Log.Contains(line!));
            var placed = f.Player.Transform.Children.Single(c => c.Name == boost).Position;
            // The boost belongs half a unit behind the character. The distance is compared with a
            // small tolerance because adding floats may round.
            Assert.True(Vector3.Distance(f.Player.Transform.Position + new Vector3(0, 0, -0.5f), placed) < 0.001f, $"boost at {placed}");
        }
    }

    [Fact]
    public void EveryDashShowsItsBoostAndTheBoostIsMadeOnceAndReused()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        f.Score.MoveMultiplier(1f);
        GameObject? first = null;
        for (var dash = 0; dash < 3; dash++)
        {
            f.DashAndSettle();
            f.Runner.Seconds(1.2f); // the boost has gone
            Assert.DoesNotContain(f.Player!.Transform.Children, c => c.Name.StartsWith("EffectBoost") && c.GameObject.ActiveInHierarchy);
            f.Player.DoDash();
            var shown = f.Player.Transform.Children.Single(c => c.Name.StartsWith("EffectBoost") && c.GameObject.ActiveInHierarchy).GameObject;
            Assert.True(shown.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
            // The first turn keeps the object and later turns must show that same one, so a spent
            // boost has to be hidden and not destroyed.
            first ??= shown;
            Assert.Same(first, shown);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheCharacterWearsTheGlowOfItsMultiplier(int level)
    {
        var f = new DashFixture();
        f.Score.MoveMultiplier(level - 1);
        f.Player!.UpdateDashEffect();
        var worn = new[] { f.Player.EffectsLevel1, f.Player.EffectsLevel2, f.Player.EffectsLevel3, f.Player.EffectsLevel4 };
        // Index i holds the glows of level i + 1. At level 3 only worn[2] may be active, and the
        // glows of the other levels must be off.
        for (var i = 0; i < 4; i++)
            Assert.All(worn[i], e => Assert.Equal(i + 1 == level, e.ActiveSelf));
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(3f, false)]
    public void ASlowMotionTriggerSlowsTheGameOnlyAtMultiplierFour(float multiplier, bool slow)
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var time = f.Host.FindObjectOfType<TimeManager>()!;
        // With slow motion already running, the multiplier 3 case proves more than a trigger that
        // does nothing: the trigger has to put the time scale back to 1 and the step back to 0.02.
        time.DoSlowMotion(); // one in progress
        f.Runner.Seconds(0.2f);
        f.Score.MoveMultiplier(multiplier - 1f);
        f.HitWith("SlowMotion");
        if (slow)
        {
            // The scale climbs by about 0.5 a second from 0.05, so the earlier run would be near
            // 0.15 by now. A value under 0.1 means slow motion started afresh.
            Assert.True(f.Host.Time.TimeScale < 0.1f);
            Assert.Equal(time.SlowdownFactor * 0.02f, f.Host.Time.FixedDeltaTime, 5);
        }
        else
        {
            Assert.Equal(1f, f.Host.Time.TimeScale);
            Assert.Equal(0.02f, f.Host.Time.FixedDeltaTime);
        }
    }

    [Fact]
    public void SlowMotionClimbsBackInRealTimeAndKeepsTheShortStepUntilAReset()
    {
        var f = new DashFixture();
        var time = f.Host.FindObjectOfType<TimeManager>()!;
        time.DoSlowMotion();
        Assert.Equal(0.05f, f.Host.Time.TimeScale);
        f.Runner.Seconds(1f);
        // From 0.05, one second of climbing at about 0.5 a second gives roughly 0.55. The next
        // second would pass 1, where the scale is held.
        Assert.InRange(f.Host.Time.TimeScale, 0.5f, 0.6f);
        f.Runner.Seconds(1f);
        Assert.Equal(1f, f.Host.Time.TimeScale);
        // The step is still 0.05 × 0.02 = 0.001 although the scale is back to 1; only
        // ResetSlowMotion restores 0.02.
        Assert.Equal(0.001f, f.Host.Time.FixedDeltaTime, 6);
        time.ResetSlowMotion();
        Assert.Equal(0.02f, f.Host.Time.FixedDeltaTime);
    }

    [Fact]
    public void LeavingTheSceneResetsSlowMotion()
    {
        var f = new DashFixture();
        f.Host.FindObjectOfType<TimeManager>()!.DoSlowMotion();
        f.Host.Scenes.LoadScene("game-select");
        f.Runner.Frames(1);
        // The time settings belong to the host and outlive the scene, so without the reset the
        // next scene would run in slow motion.
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.Equal(0.02f, f.Host.Time.FixedDeltaTime);
    }

    [Fact]
    public void TwoShakesInARowReturnToTheShakenHeight()
    {
        var f = new DashFixture();
        var camera = f.Host.FindObjectOfType<CameraShake>()!;
        camera.GetComponent<CameraFollow>()!.HasCharacterRef = false; // only the shake moves it
        var start = camera.Transform.LocalPosition.Y;
        camera.Shake(0.5f, 0.1f);
        f.Runner.Frames(3);
        var shaken = camera.Transform.LocalPosition.Y;
        Assert.NotEqual(start, shaken);
        // Starting again in mid-shake takes the current, displaced height as the one to return to,
        // so the camera ends at shaken and not at start.
        camera.Shake(0.5f, 0.1f);
        Assert.Equal(shaken, camera._originalPosY);
        // 0.3 s falls inside the 0.5 s shake and 0.6 s falls after it, when the height is written
        // back exactly.
        f.Runner.Seconds(0.3f);
        Assert.NotEqual(shaken, camera.Transform.LocalPosition.Y);
        f.Runner.Seconds(0.3f);
        Assert.Equal(shaken, camera.Transform.LocalPosition.Y);
    }

    [Fact]
    public void TheCameraFollowsTheCharacterAndLetsGoAtARespawn()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        var follow = f.Host.FindObjectOfType<CameraFollow>()!;
        Assert.True(follow.HasCharacterRef);
        Assert.Same(f.Player!.Transform, follow.target);
        Assert.Equal(new Vector3(0, 6, -15), follow.offset);
        Assert.Equal(CameraFollow.NORMAL_SMOOTH_SPEED, follow.smoothSpeed);
        f.DashAndSettle();
        // The camera closes in smoothly and lags behind a dash, so it gets a second to come within
        // 0.05 of its place.
        f.Runner.Seconds(1f);
        Assert.True(Vector3.Distance(follow.Transform.Position, f.Player.Transform.Position + follow.offset) < 0.05f);
        // Calls the round's release directly, without a crash to lead to it.
        f.Round.TurnOffCameraFollow();
        Assert.False(follow.HasCharacterRef);
    }

    /// <summary>
    /// With no character chosen neither colour is active; 0 lights the orange particles and 1 the
    /// blue.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(0, "ParticlesOrange")]
    [InlineData(1, "ParticlesBlue")]
    public void TheQuestionMarkerSparklesInTheCharactersColour(int? isBoy, string? shown)
    {
        var f = new DashFixture(isBoy: isBoy);
        var marker = f.Host.FindObjectOfType<QuestionPlatform>()!;
        Assert.Equal(shown == "ParticlesBlue", marker.ParticlesBlue!.GameObject.ActiveSelf);
        Assert.Equal(shown == "ParticlesOrange", marker.ParticlesOrange!.GameObject.ActiveSelf);
        marker.TurnOff();
        // TurnOff only ends the looping, so particles already in the air can finish instead of
        // vanishing.
        if (shown != null) Assert.False((shown == "ParticlesBlue" ? marker.ParticlesBlue : marker.ParticlesOrange).Loop);
    }

    [Fact]
    public void AQuestionMarkerGivesPointsOpensTheQuestionAndBecomesTheRespawnPoint()
    {
        var f = new DashFixture();
        f.ClearObstacles();
        // Nine dashes of 10 units reach the first question marker at 90, where the open question
        // blocks further dashing until it is answered.
        for (var i = 0; i < 9; i++) f.DashAndSettle();
        Assert.Equal(90f, f.PlayerZ, 2);
        Assert.True(f.Panels.IsOpen);
        Assert.False(PlayerController.CanDash);
        Assert.Equal(90f, f.Round.LastPlatformPositionZ);
        var marker = f.Round.CourseRoot!.Children.First(c => c.Name == "QuestionLogo").GameObject;
        // With its question colliders off, the marker cannot open the same question again.
        Assert.All(marker.GetComponentsInChildren<Collider>().Where(c => c.Tag == "QuestionCollider"), c => Assert.False(c.Enabled));
        f.AnswerOpenQuestion(right: true);
        Assert.True(PlayerController.CanDash);
        Assert.Equal(1, f.Questions.currentQuestionIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void ReachingTheMarkerLetsItsSparklesDieOut(int isBoy)
    {
        var f = new DashFixture(isBoy: isBoy);
        f.ClearObstacles();
        // Sorted by Z because the search promises no order along the course, and the nine dashes
        // below reach only the nearest marker.
        var marker = f.Host.FindObjectsOfType<QuestionPlatform>().OrderBy(m => m.Transform.Position.Z).First();
        var (chosen, other) = isBoy == 1 ? (marker.ParticlesBlue!, marker.ParticlesOrange!) : (marker.ParticlesOrange!, marker.ParticlesBlue!);
        Assert.True(chosen.Loop);
        for (var i = 0; i < 9; i++) f.DashAndSettle();
        Assert.True(f.Panels.IsOpen);
        Assert.False(chosen.Loop);
        // Only the chosen colour is told to stop; the other keeps its Loop setting.
        Assert.True(other.Loop);
    }

    [Fact]
    public void TheFinishTurnsTheCharacterDancesDimsTheLightAndEndsTheLevel()
    {
        var f = new DashFixture(questions: 0);
        f.ClearObstacles();
        for (var i = 0; i < 2; i++) f.DashAndSettle();
        // The result is kept before the end's music and effects begin (a kill among them must not lose it).
        int? keptWhenTheLevelEnded = null;
        // The handler runs while the line is being written, so it sees the outbox at that very
        // moment; a look after the round could not prove the order. The count stays null, and the
        // test fails, if the line is never written.
        f.Host.Log.Written += line =>
        {
            if (line.Text == "SetLevelCompleted") keptWhenTheLevelEnded = AulaArcade.Session.ResultOutbox.Store.Load().Count;
        };
        // The last dash crosses the finish line, where the character dances instead of settling back to idle.
        f.PressDash();
        f.Runner.Frames(120);
        var player = f.Player!;
        Assert.True(PlayerController.GameOver);
        Assert.True(player.playerAnimator!.GetBool("LevelComplete"));
        // Half a turn from the course's +Z direction, which faces the camera behind the character.
        Assert.Equal(180f, player.Transform.EulerAngles.Y, 1);
        Assert.Equal(4, f.Host.FindObjectsOfType<CharacterPose>().Count(p => p.Name == "DancingPartner"));
        Assert.Equal(2, f.Host.FindObjectsOfType<ParticleSystem>().Count(p => p.Name == "Confetti" && p.IsPlaying));
        var light = f.Host.FindObjectOfType<Light>()!;
        Assert.Equal(PlayerController.FINAL_INTENSITY, light.Intensity);
        // Compares the angle between the rotations, since a quaternion and its negative stand for
        // the same one.
        Assert.True(Rotation3.Angle(light.Transform.Rotation, Rotation3.Euler(player.finalLightRotation)) < 0.1f);
        Assert.Equal(new Vector3(0, 3, -12.5f), f.Host.FindObjectOfType<CameraFollow>()!.offset);
        Assert.True(f.Log.Contains("SetLevelCompleted"));
        // Exactly one, which also requires that the outbox was empty when the round began.
        Assert.Equal(1, keptWhenTheLevelEnded);
        f.Runner.Frames(3);
        Assert.True(player.SendResult);
        f.Runner.Frames(30);
        // No backend answers here: the one result waits in the outbox.
        Assert.Single(AulaArcade.Session.ResultOutbox.Store.Load());
    }

    [Fact]
    public void AnUnreadableModuleIsToldInTheRoundAndItsEndPostsNothing()
    {
        // The module list is answered with a web page, which cannot be read as a module, so the
        // round goes on without questions.
        var f = new DashFixture(questions: 3, moduleList: "<html><body>Session expired</body></html>");
        var banner = f.Host.FindObjectOfType<AulaArcade.Menus.NoticeBanner>()!;
        f.Runner.Frames(1);
        Assert.True(banner.Panel!.ActiveSelf);
        Assert.Empty(f.Questions.QuestionsInGame);
        f.Score.SetLevelCompleted();
        f.Runner.Frames(3);
        // SendResult turns true even though nothing is stored, so it tells that the end was
        // handled, not that a result exists.
        Assert.True(f.Player!.SendResult);
        Assert.Empty(AulaArcade.Session.ResultOutbox.Store.Load());
        Assert.True(f.Log.Contains("No result is sent: the round's module could not be read"));
    }

    [Fact]
    public void ADestroyerTriggerRemovesItsObstacle()
    {
        var f = new DashFixture();
        var obstacle = f.Obstacles.OrderBy(o => o.Transform.Position.Z).First();
        // The destroyer sits inside the obstacle's own hierarchy, yet touching it has to remove
        // the whole obstacle.
        var destroyer = obstacle.GameObject.GetComponentInChildren<ObstacleDestroyer>()!;
        f.HitWith("ObstacleDestroyer", destroyer.Transform.Position).SetActive(false);
        // The character meets the destroyer's own trigger: move the character onto it.
        f.Player!.Transform.Position = destroyer.Transform.Position - new Vector3(0, 1.5f, 0);
        // The contact is found only as physics steps run, and the obstacle is removed after that.
        f.Runner.Frames(3);
        Assert.True(obstacle.IsDestroyed);
        Assert.True(f.Log.Contains("Collided with Destroyer"));
    }
}
