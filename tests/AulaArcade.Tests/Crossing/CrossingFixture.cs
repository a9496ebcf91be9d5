using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Crossing;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Crossing;

/// <summary>The real "game-6" scene on a headless host over a stored module, with handles on its parts.</summary>
public sealed class CrossingFixture
{
    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }

    public CrossingFixture(int questions = 5, int seed = 7, int? isBoy = null, Uri? backend = null, bool play = true,
        Action<GameHost>? beforeLoad = null, Action<GameHost>? afterBuild = null, IHttpService? http = null)
    {
        CR_EventController.ClearForTests();
        Host = TestHosts.Make(backend, seed, http: http);
        Runner = new HeadlessRunner(Host);
        Host.Services.Preferences.SetString(CanvasSession.KeyModuleList, RoundFixture.Module(Math.Max(questions, 1)));
        if (isBoy is { } b) Host.Services.Preferences.SetInt(StoredKeys.IsBoy, b);
        Host.Scenes.Register(SceneList.Game6, h =>
        {
            CrossingBuilder.Build(h, questions);
            afterBuild?.Invoke(h);
        });
        Host.Scenes.Register("game-select", _ => { });
        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadScene(SceneList.Game6);
        Runner.Frames(3);
        Wait(() => Player is { _CanMove: true }, 2, "the character lands on the start ground");
        // The pool's copies are played through in the first frames, far from the course.
        Wait(() => World.CourseReady, 5, "the course's copies are made ready");
        if (play)
        {
            Ui.OpenScreen(CrossingBuilder.GameScreen);
            Round.PlayerPlay();
            Runner.Frames(1);
        }
    }

    public CR_WorldGenerationController World => Host.FindObjectOfType<CR_WorldGenerationController>()!;
    public CR_GameController Round => Host.FindObjectOfType<CR_GameController>()!;
    public CR_ScoreController Score => Host.FindObjectOfType<CR_ScoreController>()!;
    public CRPlayerController? Player => Host.FindObjectOfType<CRPlayerController>();
    public Transform Point => Player!.PlayerPoint!;
    public CRCameraController Camera => Host.FindObjectOfType<CRCameraController>(includeInactive: true)!;
    public CR_UIController Ui => Host.FindObjectOfType<CR_UIController>()!;
    public QuestionController Questions => Host.FindObjectOfType<QuestionController>()!;
    public QuestionUI_Handler Panels => Host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true)!;
    public List<CR_ObjectGeneratorController> Lanes => Host.FindObjectsOfType<CR_ObjectGeneratorController>();
    public Log Log => Host.Log;

    public Vector3 At => Player!.Transform.Position;

    /// <summary>Runs frames until the condition holds; fails the test with <paramref name="what"/> when it never does.</summary>
    public void Wait(Func<bool> condition, float seconds, string what, bool waitForIo = false) =>
        Runner.Until(condition, (int)MathF.Ceiling(seconds * 60), waitForIo, state: () => what);

    /// <summary>Presses a key for one frame and waits until the hop has landed (the character on its point, on the ground).</summary>
    public void Hop(Key key)
    {
        var hops = Player!.Hops;
        Runner.Press(key);
        Assert.True(Player.Hops == hops + 1, $"the hop with {key} was refused");
        Landed();
    }

    public void Landed() => Wait(() => Player is { } p && p._CanMove && Flat(p.Transform.Position - p.PlayerPoint!.Position) < 1e-3f, 2,
        "the character stands on its point again");

    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    /// <summary>Removes every module the course builder placed and every lane's traffic: a quiet field to test moves on.</summary>
    public void ClearCourse()
    {
        foreach (var m in World.Placed) Host.Destroy(m);
        foreach (var lane in Lanes) Host.Destroy(lane.GameObject);
        Runner.Frames(2);
    }

    /// <summary>The course replaced by plain solid ground from the start ground on, with no traffic: room to hop about.</summary>
    public void Flatten(float length = 60f)
    {
        ClearCourse();
        var ground = Host.CreateObject("FlatGround");
        ground.Transform.Position = new Vector3(6, 0, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(length / 2, -0.5f, 0);
        box.Size = new Vector3(length, 1, 60);
        Runner.Frames(1);
    }

    /// <summary>A solid block on a layer at a cell (the blocking scenery is on 23).</summary>
    public GameObject Block(Vector3 at, int layer = CrossingModels.BlockingLayer, string tag = "Untagged", float size = 1.6f)
    {
        var go = Host.CreateObject("Block");
        go.Layer = layer;
        go.Tag = tag;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1.4f, size);
        box.Center = new Vector3(0, 0.7f, 0);
        Runner.Frames(1);
        return go;
    }

    /// <summary>A deadly trigger with the tag right where the character stands, as a car or the water would be.</summary>
    public GameObject Touch(string tag)
    {
        var go = Host.CreateObject("Touch " + tag);
        go.Tag = tag;
        go.Transform.Position = At + new Vector3(0, 0.7f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f);
        Runner.Frames(2);
        return go;
    }

    /// <summary>Answers the open question through the panel's own buttons.</summary>
    public void AnswerOpenQuestion(bool right)
    {
        var q = Panels.CurrentQuestion!;
        var index = right ? q.RightAnswerIndex : (q.RightAnswerIndex + 1) % q.Options.Length;
        Runner.Frames(8);
        Panels.SelectTextButton(index);
        Panels.PressedConfirmButtonTextO(Panels.CurrentQuestionPanel!);
        Wait(() => !Panels.IsOpen && !Panels.QuestionPanel!.ActiveSelf, 3, "the question panel closes");
        Runner.Frames(1);
    }
}
