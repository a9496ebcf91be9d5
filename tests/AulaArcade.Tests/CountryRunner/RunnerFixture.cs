/*
 * Builds the scene under test and offers short ways to act on it. The constructor stores the
 * questions and registers the scenes before it loads the game, since the scene reads them as it
 * starts, then closes the how-to-play panel and waits until the runner is moving. The properties
 * search the host at every use and keep nothing. The helpers run frames of their own, so time
 * passes in the street while they work.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.CountryRunner;

/// <summary>The real "game-2" scene on a headless host over a stored module, with handles on its parts.</summary>
public sealed class RunnerFixture
{
    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }

    public RunnerFixture(int questions = 5, int? isBoy = null, int seed = 7, Uri? backend = null, bool closeHowToPlay = true,
        bool startRunning = true, IHttpService? http = null)
    {
        Host = TestHosts.Make(backend, seed, http: http);
        Runner = new HeadlessRunner(Host);
        // The stored module has at least one question even when the scene is built for none.
        Host.Services.Preferences.SetString(CanvasSession.KeyModuleList, RoundFixture.Module(Math.Max(questions, 1)));
        if (isBoy is { } b) Host.Services.Preferences.SetInt(StoredKeys.IsBoy, b);
        Host.Scenes.Register(SceneList.Game2, h => Game2Builder.Build(h, questions));
        // An empty scene, so that leaving the game has somewhere to go.
        Host.Scenes.Register(SceneList.GameSelect, _ => { });
        Host.Scenes.LoadScene(SceneList.Game2);
        Runner.Frames(3);
        if (closeHowToPlay) Hud.CloseHowToPlay();
        Runner.Frames(1);
        // Skipped while the panel stays open, as the runner would not set off and the wait would
        // run out.
        if (closeHowToPlay && startRunning && Player != null)
            Runner.Until(() => Player!.MovementEnabled && Player.fwdSpeed > 0f, 60 * 5, state: () => $"speed {Player!.fwdSpeed}");
    }

    public Game2_GameController Round => Host.FindObjectOfType<Game2_GameController>()!;
    public Game2_ObstacleManager Rows => Host.FindObjectOfType<Game2_ObstacleManager>()!;
    public Game2_PlayerController? Player => Host.FindObjectOfType<Game2_PlayerController>();
    public Game2_ScoreManager Score => Host.FindObjectOfType<Game2_ScoreManager>()!;
    public Game2_MainUI_Manager Ui => Host.FindObjectOfType<Game2_MainUI_Manager>()!;
    /// <summary>
    /// The panel may be hidden when a test asks for it, so inactive objects are searched too.
    /// </summary>
    public Game2Hud Hud => Host.FindObjectOfType<Game2Hud>(includeInactive: true)!;
    public QuestionController Questions => Host.FindObjectOfType<QuestionController>()!;
    public QuestionUI_Handler Panels => Host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true)!;
    public Log Log => Host.Log;

    public Vector3 PlayerPosition => Player!.Transform.Position;

    /// <summary>Copies of a template placed in the street, by name.</summary>
    public List<GameObject> Placed(string name) =>
        Children(Round.StreetRoot).Concat(Children(Rows.RowsRoot)).Where(g => g.Name == name && !g.IsDestroyed).ToList();

    /// <summary>
    /// The list is a snapshot, so callers may destroy objects while they go through it. A root that
    /// is not there gives an empty result.
    /// </summary>
    private static IEnumerable<GameObject> Children(Transform? root) => root?.Children.Select(t => t.GameObject).ToList() ?? [];

    public List<float> PlacedZ(string name) => Placed(name).Select(g => g.Transform.Position.Z).OrderBy(z => z).ToList();

    /// <summary>Removes every obstacle and coin, so the runner meets nothing on its way.</summary>
    public void ClearRows()
    {
        // Copied first, because destroying a child changes the collection being walked.
        foreach (var t in Rows.RowsRoot?.Children.ToList() ?? []) Host.Destroy(t.GameObject);
        Runner.Frames(1);
    }

    /// <summary>Presses a key for one frame and lets a physics step take it.</summary>
    public void Press(Key key) => Runner.Press(key);

    /// <summary>Answers the open question through the panel's own buttons.</summary>
    public void AnswerOpenQuestion(bool right)
    {
        // Needs an open question. A wrong answer is the option after the right one, wrapping
        // round: with four options and the right one at 3, it is 0.
        var q = Panels.CurrentQuestion!;
        var index = right ? q.RightAnswerIndex : (q.RightAnswerIndex + 1) % q.Options.Length;
        Runner.Frames(8);
        Panels.SelectTextButton(index);
        Panels.PressedConfirmButtonTextO(Panels.CurrentQuestionPanel!);
        Runner.Until(() => !Panels.IsOpen && !Panels.QuestionPanel!.ActiveSelf, 120);
        Runner.Frames(1);
    }

    /// <summary>A trigger with the tag right where the runner's body is, as touching it would.</summary>
    public GameObject Touch(string tag, Vector3? offset = null, Transform? parent = null)
    {
        var go = Host.CreateObject("Touch " + tag, parent);
        go.Tag = tag;
        // By default half a unit below the runner's position and slightly ahead. The frames that
        // follow let physics notice the contact before the object is returned.
        go.Transform.Position = PlayerPosition + (offset ?? new Vector3(0, -0.5f, 0.2f));
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f);
        Runner.Frames(3);
        return go;
    }
}
