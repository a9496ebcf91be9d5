/*
 * Checks what surrounds play in the crossing game: the camera's following and reset, the ambient
 * loop and footsteps by ground, screens and modals with their history, the character selection and
 * the answer badges. Camera, sound and badge tests run in a CrossingFixture and step its clock
 * between checks. Screen tests use either a bare host with two screens or a MenuFixture that opens
 * real scenes. Screens are shown and hidden by their visibility while staying active, which both
 * the screen checks and the text-fitting check rely on.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Menus;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Menus;
using AulaArcade.Tests.Session;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Tests.Crossing;

/// <summary>The camera, the zone sounds, the screens and their history, and the character selection.</summary>
public class ViewAndScreensTests
{
    /// <summary>
    /// The player starts at x 3 and z 1, and a hop covers 2. Two hops up reach 7; two down return
    /// to 3 and leave the camera at 7. Of the next three, the first two only regain that ground and
    /// the third moves the camera on to 9. Sideways it follows at once, from 1 to 3.
    /// </summary>
    [Fact]
    public void TheCameraFollowsForwardButNotBackAndFollowsSideways()
    {
        var f = new CrossingFixture();
        f.Flatten();
        var camera = f.Camera.Transform;
        f.Hop(Key.Up);
        f.Hop(Key.Up);
        // The camera glides, so it needs time to arrive before its position is compared.
        f.Runner.Seconds(2);
        var far = camera.Position.X;
        Assert.Equal(7 + f.Camera.offset.X, far, 2);
        f.Hop(Key.Down);
        f.Hop(Key.Down);
        f.Runner.Seconds(2);
        Assert.Equal(far, camera.Position.X, 3);
        f.Hop(Key.Up);
        f.Hop(Key.Up);
        f.Hop(Key.Up);
        f.Runner.Seconds(2);
        Assert.Equal(9 + f.Camera.offset.X, camera.Position.X, 2);
        f.Hop(Key.Left);
        f.Runner.Seconds(2);
        Assert.Equal(3 + f.Camera.offset.Z, camera.Position.Z, 2);
    }

    /// <summary>
    /// The upper limit is speed times all the time since the host began, more than the two hops
    /// took; the lower one makes sure the camera moved at all.
    /// </summary>
    [Fact]
    public void TheCameraGlidesNoFasterThanItsSpeed()
    {
        var f = new CrossingFixture();
        f.Flatten();
        var camera = f.Camera;
        var before = camera.Transform.Position;
        f.Hop(Key.Up);
        f.Hop(Key.Up);
        var moved = camera.Transform.Position.X - before.X;
        Assert.InRange(moved, 0.1f, camera.CameraVelocity * f.Host.Time.Time);
    }

    /// <summary>
    /// A reset skips the glide: x and z jump to the point plus the offset while the height stays.
    /// Following is then held for about half a second, shown by the flag being off at 0.45 and on
    /// at 0.55.
    /// </summary>
    [Fact]
    public void AResetPutsTheCameraAtThePointPlusTheOffsetAtOnce()
    {
        var f = new CrossingFixture();
        var point = f.Host.CreateObject("Respawn point").Transform;
        point.Position = new Vector3(41, 0, 5);
        var y = f.Camera.Transform.Position.Y;
        // Called through the static event controller, so it acts on the camera the fixture has
        // already set up.
        CR_EventController.resetCamera(point);
        var offset = f.Camera.offset;
        Assert.Equal(new Vector3(41 + offset.X, y, 5 + offset.Z), f.Camera.Transform.Position);
        Assert.Equal(point.Position, f.Camera.CameraPosition);
        Assert.False(f.Camera.canUpdateValue);
        f.Runner.Seconds(0.45f);
        Assert.False(f.Camera.canUpdateValue);
        f.Runner.Seconds(0.1f);
        Assert.True(f.Camera.canUpdateValue);
    }

    // ---------------------------------------------------------------- zone sounds

    private static CR_ZoneSounds Zones(CrossingFixture f) => CR_ZoneSounds.Instance!;

    /// <summary>
    /// Walks the player into a zone without moving him: a trigger volume is put where he stands,
    /// given two frames to be noticed, then destroyed. The last two frames let it go, so a
    /// following call starts with no old volume around him.
    /// </summary>
    private static void Enter(CrossingFixture f, CR_ZoneSounds.ZoneEnum zone)
    {
        var volume = f.Host.CreateObject("Zone " + zone);
        volume.Layer = CrossingModels.ZoneLayer;
        volume.Transform.Position = f.At;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 3, 1);
        volume.AddComponent<CR_ZonePlayable>().zone = zone;
        f.Runner.Frames(2);
        f.Host.Destroy(volume);
        f.Runner.Frames(2);
    }

    /// <summary>
    /// Goes from river to street, to street again and to checkpoint. The clip must change with the
    /// kind of ground, carry on when the kind is the same, and be cleared on a checkpoint, which
    /// has no loop.
    /// </summary>
    [Fact]
    public void TheAmbientLoopFollowsTheGroundAndTheSameKindDoesNotRestartIt()
    {
        var f = new CrossingFixture();
        f.Flatten();
        var zones = Zones(f);
        var source = zones.audioSource!;
        Assert.Equal("Ambient", source.OutputGroup!.Name);
        Assert.True(source.Loop);
        Enter(f, CR_ZoneSounds.ZoneEnum.G6_Zone_River);
        Assert.Equal(CR_ZoneSounds.River, zones.GetZone());
        var river = source.Clip;
        Assert.NotNull(river);
        Enter(f, CR_ZoneSounds.ZoneEnum.G6_Zone_Street);
        var street = source.Clip;
        Assert.NotNull(street);
        Assert.NotSame(river, street);
        // Half a second of play gives the loop a position to lose; a restart would bring Time back
        // below playedFor.
        f.Runner.Seconds(0.5f);
        var playedFor = source.Time;
        Enter(f, CR_ZoneSounds.ZoneEnum.G6_Zone_Street);
        Assert.Same(street, source.Clip);
        Assert.True(source.Time >= playedFor, "the street loop started again");
        Enter(f, CR_ZoneSounds.ZoneEnum.G6_Zone_Checkpoint);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A null step stands for no footstep at all. Both kinds are counted together, so a sound of
    /// the wrong kind, or one of each, fails as well.
    /// </summary>
    [Theory]
    [InlineData(CR_ZoneSounds.ZoneEnum.G6_Zone_Street, "SFX: G6_Gravel_")]
    [InlineData(CR_ZoneSounds.ZoneEnum.G6_Zone_Checkpoint, "SFX: G6_Grass_")]
    [InlineData(CR_ZoneSounds.ZoneEnum.G6_Zone_River, null)]
    public void FootstepsAreGravelOnRoadsGrassOnCheckpointsAndNoneOnTheRiver(CR_ZoneSounds.ZoneEnum zone, string? step)
    {
        var f = new CrossingFixture();
        f.Flatten();
        Enter(f, zone);
        // Cleared after entering the zone, so that just the sounds of the hop are counted.
        f.Host.Log.Clear();
        f.Hop(Key.Up);
        f.Runner.Seconds(0.3f);
        var steps = f.Log.Lines.Count(l => l.Text.StartsWith("SFX: G6_Gravel_") || l.Text.StartsWith("SFX: G6_Grass_"));
        Assert.Equal(step == null ? 0 : 1, steps);
        if (step != null) Assert.Contains(f.Log.Lines, l => l.Text.StartsWith(step));
    }

    /// <summary>
    /// Uses Press instead of Hop so that the time is measured from the key press itself. No step
    /// may sound by 0.25 seconds and one must by 0.35; the further second shows that it does not
    /// repeat.
    /// </summary>
    [Fact]
    public void TheFootstepComesThreeTenthsOfASecondIntoTheHop()
    {
        var f = new CrossingFixture();
        f.Flatten();
        Enter(f, CR_ZoneSounds.ZoneEnum.G6_Zone_Street);
        f.Host.Log.Clear();
        f.Runner.Press(Key.Up);
        int Steps() => f.Log.Lines.Count(l => l.Text.StartsWith("SFX: G6_Gravel_"));
        f.Runner.Seconds(0.25f);
        Assert.Equal(0, Steps());
        f.Runner.Seconds(0.1f);
        Assert.Equal(1, Steps());
        f.Runner.Seconds(1f);
        Assert.Equal(1, Steps());
    }

    /// <summary>
    /// The fixture already has a player, so the newcomer must remove itself within its first frame,
    /// or two ambient loops could sound together.
    /// </summary>
    [Fact]
    public void OnlyOneZoneSoundPlayerLives()
    {
        var f = new CrossingFixture();
        var second = f.Host.CreateObject("ZoneSounds2").AddComponent<CR_ZoneSounds>();
        f.Runner.Frames(1);
        Assert.True(second.IsDestroyed);
    }

    // ---------------------------------------------------------------- screens

    private static (GameHost Host, CR_UIController Ui, GameObject A, GameObject B) Screens(string initial = "")
    {
        var host = TestHosts.Make();
        var a = host.CreateObject("A");
        var b = host.CreateObject("B");
        var ui = host.CreateObject("UI").AddComponent<CR_UIController>();
        // The screens and the initial name have to be set before the frame below, in which the
        // controller starts and opens its first screen.
        ui.initialScreen = initial;
        ui.screens = [new UIScreen("A", a), new UIScreen("B", b)];
        ui.modals = [new UIModal(CR_UIController.LevelSelectionModal, host.CreateObject("Modal"))];
        host.Frame(1f / 60f);
        return (host, ui, a, b);
    }

    /// <summary>
    /// Names run from oldest to newest, so the last one is the screen now open.
    /// </summary>
    private static List<string> History(CR_UIController ui) => ui.history.Select(s => s.screenName).ToList();

    [Fact]
    public void OpeningAScreenHidesTheOthersAndBackReturnsThroughTheHistory()
    {
        var (host, ui, a, b) = Screens();
        // Called with its default, the controller takes the first of its screens and writes that
        // name back into the field.
        Assert.Equal("A", ui.initialScreen);
        Assert.Equal(["A"], History(ui));
        ui.OpenScreen("B");
        Assert.False(CR_UIController.IsVisible(a));
        Assert.True(CR_UIController.IsVisible(b));
        ui.Back();
        Assert.True(CR_UIController.IsVisible(a));
        Assert.False(CR_UIController.IsVisible(b));
        Assert.Equal(["A"], History(ui));
        // One entry is left, so there is nothing to return to: the call is logged and does nothing
        // more.
        ui.Back();
        Assert.Equal(1, host.Log.Count("Can't go back since history length is 1 or less"));
        Assert.True(a.ActiveSelf && b.ActiveSelf); // shown and hidden, never switched off
    }

    /// <summary>
    /// Opening adds an entry even if the screen is already open. One step back therefore goes from
    /// A to A, and it takes a second to reach B.
    /// </summary>
    [Fact]
    public void TheSameScreenTwiceIsTwiceInTheHistory()
    {
        var (_, ui, a, _) = Screens("B");
        ui.OpenScreen("A");
        ui.OpenScreen("A");
        Assert.Equal(["B", "A", "A"], History(ui));
        ui.Back();
        Assert.True(CR_UIController.IsVisible(a));
        Assert.Equal(["B", "A"], History(ui));
    }

    /// <summary>
    /// An unknown screen leaves the history alone, but the open one is hidden all the same, since
    /// hiding comes whether or not the name is found. An unknown modal is only reported.
    /// </summary>
    [Fact]
    public void UnknownScreensAndModalsAreReportedAndChangeNothing()
    {
        var (host, ui, a, _) = Screens();
        ui.OpenScreen("Nowhere");
        Assert.Equal(1, host.Log.Count("Nowhere was not found in 'screens' array"));
        Assert.Equal(["A"], History(ui));
        Assert.False(CR_UIController.IsVisible(a)); // every screen hidden, as asked
        ui.OpenModal("Missing");
        Assert.Equal(1, host.Log.Count("Missing was not found in 'modals' array"));
        // Stores the given name in the preferences and then opens the level selection modal, which
        // is why that modal has to be in the list.
        ui.OpenGameModal("song-3");
        Assert.Equal("song-3", host.Services.Preferences.GetString(StoredKeys.SongConfigName));
        Assert.True(CR_UIController.IsVisible(host.Find("Modal")));
        ui.CloseModal(CR_UIController.LevelSelectionModal);
        Assert.False(CR_UIController.IsVisible(host.Find("Modal")));
    }

    [Fact]
    public void AManagerWithoutScreensWarns()
    {
        var host = TestHosts.Make();
        host.CreateObject("UI").AddComponent<CR_UIController>();
        host.Frame(1f / 60f);
        Assert.Equal(1, host.Log.Count("Add at least one screen to 'screens' array to initialize UIController"));
    }

    /// <summary>
    /// The first button is chosen when the group starts, which is in the host's first frame, so the
    /// buttons must be in the list before it.
    /// </summary>
    [Fact]
    public void AGroupStartsOnItsFirstButtonAndShowsOnlyTheChosenOne()
    {
        var host = TestHosts.Make();
        var active = Texture2D.Solid(2, 2, Color.White);
        var normal = Texture2D.Solid(2, 2, Color.Black);
        var group = host.CreateObject("Group").AddComponent<CR_UISelectionController>();
        group.active = active;
        group.normal = normal;
        for (var i = 0; i < 3; i++)
        {
            var go = host.CreateObject("Button" + i);
            var button = go.AddComponent<Button>();
            button.TargetGraphic = go.AddComponent<Image>();
            group.buttons.Add(button);
        }
        host.Frame(1f / 60f);
        // The choice can be seen only in the sprite of each button's target graphic, so that is
        // what is read.
        Texture2D? Face(int i) => ((Image)group.buttons[i].TargetGraphic!).Sprite;
        Assert.Equal([active, normal, normal], [Face(0), Face(1), Face(2)]);
        group.Select(group.buttons[2]);
        Assert.Equal([normal, normal, active], [Face(0), Face(1), Face(2)]);
    }

    /// <summary>
    /// Both preferences are first set to the opposite of what is expected, which proves that
    /// opening the screen writes them instead of leaving old ones. Reading with a fallback of -1
    /// tells a missing key from a stored 0.
    /// </summary>
    [Fact]
    public void TheCharacterSelectionStartsOnPracticeAndTheGirlAndStoresTheChoices()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.IsPractice, 0);
        f.Prefs.SetInt(StoredKeys.IsBoy, 1);
        f.Open(SceneList.CharacterSelection);
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.IsPractice, -1));
        Assert.Equal(0, f.Prefs.GetInt(StoredKeys.IsBoy, -1));
        f.Runner.Click(f.Host.Find("Boy")!.GetComponent<Button>()!);
        f.Runner.Click(f.Host.Find("Exam")!.GetComponent<Button>()!);
        Assert.Equal(1, f.Prefs.GetInt(StoredKeys.IsBoy, -1));
        Assert.Equal(0, f.Prefs.GetInt(StoredKeys.IsPractice, -1));
        var group = f.Host.Find("Characters")!.GetComponent<CR_UISelectionController>()!;
        // The highlight must move together with the stored choice: Boy takes the active sprite and
        // Girl goes back to the normal one.
        Assert.Same(group.active, ((Image)f.Host.Find("Boy")!.GetComponent<Button>()!.TargetGraphic!).Sprite);
        Assert.Same(group.normal, ((Image)f.Host.Find("Girl")!.GetComponent<Button>()!.TargetGraphic!).Sprite);
        f.Runner.Click(f.Host.Find("Play")!.GetComponent<Button>()!);
        f.Runner.Frames(2);
        Assert.Equal(SceneList.Game6, f.Scene);
    }

    /// <summary>
    /// The chosen game must lead to the character selection first, not straight into the game
    /// scene.
    /// </summary>
    [Fact]
    public void GameSixIsReachedFromTheGameSelectionThroughItsOwnScreen()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(StoredKeys.GameSelected, 3);
        f.Open(SceneList.GameSelect);
        f.Host.FindObjectOfType<BasicActions>(includeInactive: true)!.GotoSelectedPlayerGame();
        f.Runner.Frames(2);
        Assert.Equal(SceneList.CharacterSelection, f.Scene);
    }

    /// <summary>
    /// Pairs each of the four screens with each language, so a new language is covered without
    /// touching this list.
    /// </summary>
    public static TheoryData<string, LanguageEnum> ScreensAndLanguages()
    {
        var data = new TheoryData<string, LanguageEnum>();
        foreach (var screen in new[] { CrossingBuilder.StartScreen, CrossingBuilder.GameScreen, CR_EndRoadController.LevelCompletedScreen, SceneList.CharacterSelection })
            foreach (var language in Enum.GetValues<LanguageEnum>())
                data.Add(screen, language);
        return data;
    }

    /// <summary>
    /// The character selection is a scene of its own; the other screens belong to the game's scene
    /// and are opened there through its controller. The text is measured after the language change
    /// and two frames, and one unit of excess is tolerated.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreensAndLanguages))]
    public void EveryTextOfGameSixFitsItsBox(string screen, LanguageEnum language)
    {
        var f = new MenuFixture();
        // Stored before the scene opens, so that the game finds a question module when it starts.
        f.Prefs.SetString(CanvasSession.KeyModuleList, AulaArcade.Tests.Questions.RoundFixture.Module(5));
        f.Open(screen == SceneList.CharacterSelection ? screen : SceneList.Game6);
        if (screen != SceneList.CharacterSelection) f.Host.FindObjectOfType<CR_UIController>()!.OpenScreen(screen);
        SetCurrentLanguage(language);
        f.Runner.Frames(2);
        var overflowing = f.Host.FindObjectsOfType<Label>()
            .Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0 && Shown(l))
            .Select(l => (Label: l, Size: l.TextSize, Box: l.RectTransform.Rect))
            .Where(x => x.Size.Width > x.Box.Width + 1f || x.Size.Height > x.Box.Height + 1f)
            .Select(x => $"{x.Label.GameObject.Name} \"{x.Label.Text}\": {x.Size.Width:F0}x{x.Size.Height:F0} in {x.Box.Width:F0}x{x.Box.Height:F0}")
            .ToList();
        // The language is shared static state, so it is put back before the assertion; a failure
        // there would otherwise leave it set for later tests.
        ResetForTests();
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    // A label under a hidden screen is not on show.
    private static bool Shown(Label label)
    {
        // Hidden screens stay active, so ActiveInHierarchy does not rule their labels out. The
        // walk goes from the label up to the root, and one fully transparent CanvasGroup on the
        // way is enough to hide it.
        for (var t = label.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: 0f }) return false;
        return true;
    }
}

public class AnswerBadgeTests
{
    /// <summary>
    /// Here velocity is a duration. At nine tenths of it the badge must be well grown and visible;
    /// two more durations later it must be transparent and back at scale 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABadgeGrowsInThenGoesAndShowingItAgainMakesNothing(bool right)
    {
        var f = new CrossingFixture();
        var badges = f.Host.FindObjectOfType<CR_AnswerStatusEffect>(includeInactive: true)!;
        var badge = (right ? badges.correct : badges.incorrect)!;
        void Show()
        {
            if (right) badges.ShowCorrectEffect();
            else badges.ShowIncorrectEffect();
        }
        // The second round shows that the first left the badge ready to be shown again.
        for (var round = 0; round < 2; round++)
        {
            Show();
            f.Runner.Seconds(badges.velocity * 0.9f);
            Assert.True(badge.Alpha > 0.5f && badge.Transform.LocalScale.X > 1.2f, $"round {round}: alpha {badge.Alpha}, scale {badge.Transform.LocalScale.X}");
            f.Runner.Seconds(badges.velocity * 2f);
            Assert.Equal(0f, badge.Alpha, 3);
            Assert.Equal(1f, badge.Transform.LocalScale.X, 3);
        }
        // Once warmed up, showing a badge must allocate nothing, so answers cause no garbage
        // during play.
        Assert.Equal(0, AulaArcade.Engine.Tests.Allocations.AtSteadyState(Show));
    }
}
