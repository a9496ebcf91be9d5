/*
 * Builds a playable tower scene without a display and drives it as a player would, through pointer
 * input and question panel calls. The constructor stores the module, ball and token, registers the
 * scenes, then loads the climb and runs frames. Time moves only when the Runner is stepped, so
 * each helper runs the frames its input needs before returning. The scene handles search the host
 * on each access, so they follow the objects now in the scene.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.TowerClimb;

/// <summary>A real tower scene ("game-3" by default) on a headless host over a stored module, with handles on its parts.</summary>
public sealed class TowerFixture
{
    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }

    public TowerFixture(int questions = 5, int ball = 0, int seed = 7, Uri? backend = null, bool closeHowToPlay = true,
        TowerLook? look = null, IHttpService? http = null)
    {
        Host = TestHosts.Make(backend, seed, http: http);
        Runner = new HeadlessRunner(Host);
        // The stored module is asked for at least one question, while the builder below still
        // receives the raw count, so 0 reaches it as 0.
        Host.Services.Preferences.SetString(CanvasSession.KeyModuleList, RoundFixture.Module(Math.Max(questions, 1)));
        Host.Services.Preferences.SetInt(StoredKeys.Game3PlayerBall, ball);
        // A signed-in student: a finished climb posts its result.
        Host.Services.Credentials.Set(CanvasSession.KeyToken, "tower-token");
        var scene = (look ?? TowerLook.Castle).Scene;
        // Registration only stores the builder callback; it has to precede LoadScene, which looks
        // the scene up by name.
        Host.Scenes.Register(scene, h => TowerClimbBuilder.Build(h, look ?? TowerLook.Castle, questions));
        Host.Scenes.Register(SceneList.GameSelect, _ => { });
        Host.Scenes.LoadScene(scene);
        Runner.Frames(3);
        if (closeHowToPlay) Hud.CloseHowToPlay();
        Runner.Frames(1);
    }

    public G3_GameController Round => Host.FindObjectOfType<G3_GameController>()!;
    /// <summary>
    /// Null when no player is found; Ball and Body below assume one exists and throw otherwise.
    /// </summary>
    public G3_PlayerController? Player => Host.FindObjectOfType<G3_PlayerController>();
    public G3_ScoreManager Score => Host.FindObjectOfType<G3_ScoreManager>()!;
    public G3_MainUI_Manager Ui => Host.FindObjectOfType<G3_MainUI_Manager>(includeInactive: true)!;
    public G3_Hud Hud => Host.FindObjectOfType<G3_Hud>(includeInactive: true)!;
    public G3_CameraFollow Camera => Host.FindObjectOfType<G3_CameraFollow>()!;
    public QuestionController Questions => Host.FindObjectOfType<QuestionController>()!;
    public QuestionUI_Handler Panels => Host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true)!;
    public Log Log => Host.Log;

    public Vector3 Ball => Player!.Transform.Position;
    public Rigidbody Body => Player!.rigidBody!;

    /// <summary>A pull of <paramref name="pixels"/> straight down the screen, let go on the last frame.</summary>
    public void Pull(float pixels, int frames = 6)
    {
        // Screen y grows downwards, so adding to it pulls down. With 60 pixels over 6 frames the
        // pointer stops at y 310, 320 and so on to 360, one frame each. The press and the release
        // take a frame apiece, 8 in total.
        var start = new Vector2(640, 300);
        Host.Input.MovePointer(start);
        Host.Input.PointerDown();
        Runner.Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            Host.Input.MovePointer(start + new Vector2(0, pixels * i / frames));
            Runner.Frames(1);
        }
        Host.Input.PointerUp();
        Runner.Frames(1);
    }

    /// <summary>A press and release of the mouse in the middle of the screen.</summary>
    public void Tap()
    {
        Host.Input.MovePointer(new Vector2(640, 300));
        Host.Input.PointerDown();
        Runner.Frames(1);
        Host.Input.PointerUp();
        Runner.Frames(1);
    }

    /// <summary>Answers the open question through the panel's own buttons.</summary>
    public void AnswerOpenQuestion(bool right)
    {
        Runner.Until(() => Panels.IsOpen, 240);
        var q = Panels.CurrentQuestion!;
        // A wrong answer is the next option, wrapping at the end: with 4 options and the right one
        // at 3, (3 + 1) % 4 picks 0. It needs at least two options to be wrong.
        var index = right ? q.RightAnswerIndex : (q.RightAnswerIndex + 1) % q.Options.Length;
        Runner.Frames(8);
        Panels.SelectTextButton(index);
        Panels.PressedConfirmButtonTextO(Panels.CurrentQuestionPanel!);
        // Waits for the panel object to go inactive as well as for IsOpen to clear, so the next
        // step doesn't start while it is still showing.
        Runner.Until(() => !Panels.IsOpen && !Panels.QuestionPanel!.ActiveSelf, 240);
        Runner.Frames(1);
    }

    /// <summary>
    /// Matches by name prefix among the direct children of the tower root, so a short name also
    /// picks up longer ones that begin with it. The list is a snapshot and doesn't follow later
    /// spawns.
    /// </summary>
    public List<GameObject> Placed(string name) => Round.TowerRoot!.Children.Select(c => c.GameObject).Where(g => g.Name.StartsWith(name)).ToList();
}
