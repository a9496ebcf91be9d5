using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Games.Dash;
using AulaArcade.Questions;
using AulaArcade.Scenes;
using AulaArcade.Session;
using AulaArcade.Tests.Questions;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Dash;

/// <summary>The real "game-1" scene on a headless host over a stored module, with handles on its parts.</summary>
public sealed class DashFixture
{
    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }

    public DashFixture(int questions = 5, int? isBoy = null, int seed = 7, Uri? backend = null, bool closeHowToPlay = true,
        string? moduleList = null)
    {
        Host = TestHosts.Make(backend, seed);
        Runner = new HeadlessRunner(Host);
        Host.Services.Preferences.SetString(CanvasSession.KeyModuleList, moduleList ?? RoundFixture.Module(Math.Max(questions, 1)));
        if (isBoy is { } b) Host.Services.Preferences.SetInt(StoredKeys.IsBoy, b);
        Host.Scenes.Register(SceneList.Game1, h => Game1Builder.Build(h, questions));
        Host.Scenes.Register("game-select", _ => { });
        Host.Scenes.LoadScene(SceneList.Game1);
        Runner.Frames(3);
        if (closeHowToPlay) Hud.CloseHowToPlay();
        Runner.Frames(1);
    }

    public GameController Round => Host.FindObjectOfType<GameController>()!;
    public PlayerController? Player => Host.FindObjectOfType<PlayerController>();
    public ScoreManager Score => Host.FindObjectOfType<ScoreManager>()!;
    public Game1Hud Hud => Host.FindObjectOfType<Game1Hud>(includeInactive: true)!;
    public QuestionController Questions => Host.FindObjectOfType<QuestionController>()!;
    public QuestionUI_Handler Panels => Host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true)!;
    public List<ObstacleController> Obstacles => Host.FindObjectsOfType<ObstacleController>();
    public Log Log => Host.Log;

    public float PlayerZ => Player!.Transform.Position.Z;

    /// <summary>Presses Space for one frame.</summary>
    public void PressDash() => Runner.Press(Key.Space);

    /// <summary>Runs until the character stands still again after a dash.</summary>
    public void DashAndSettle()
    {
        PressDash();
        // The dash pose blends back to idle before the next dash is taken.
        Runner.Until(() => Player is { isDashing: false } p && !p.playerAnimator!.GetBool("IsDashing") &&
                           p.playerAnimator.CurrentStateName == "Idle" && !p.playerAnimator.IsInTransition(), 120);
    }

    /// <summary>Removes every obstacle, so dashes never hit anything.</summary>
    public void ClearObstacles()
    {
        foreach (var o in Obstacles) Host.Destroy(o.GameObject);
        Runner.Frames(1);
    }

    /// <summary>Answers the open question through the panel's own buttons.</summary>
    public void AnswerOpenQuestion(bool right)
    {
        var q = Panels.CurrentQuestion!;
        var index = right ? q.RightAnswerIndex : (q.RightAnswerIndex + 1) % q.Options.Length;
        Runner.Frames(8);
        Panels.SelectTextButton(index);
        Panels.PressedConfirmButtonTextO(Panels.CurrentQuestionPanel!);
        Runner.Until(() => !Panels.IsOpen && !Panels.QuestionPanel!.ActiveSelf, 120);
        Runner.Frames(1);
    }

    public Vector3 Position(string name) => Host.Find(name)!.Transform.Position;
}

public static class DashFixtureExtensions
{
    /// <summary>Puts a trigger with the tag right where the character stands, as touching it would.</summary>
    public static GameObject HitWith(this DashFixture f, string tag, Vector3? at = null)
    {
        var go = f.Host.CreateObject("Touch " + tag);
        go.Tag = tag;
        go.Transform.Position = at ?? f.Player!.Transform.Position + new Vector3(0, 1, 0);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        f.Runner.Frames(3);
        return go;
    }
}
