using System.Globalization;
using AulaArcade.Engine;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Questions;

namespace AulaArcade.Bench.Frames;

/// <summary>Game 2 scenes made to be measured: ten questions, so the street grows block by block during the run.</summary>
public static class Game2Bench
{
    /// <summary>Game 2 played to the airport by its autoplay bot.</summary>
    public const string Game2 = "bench-game-2";
    /// <summary>Game 2 run by a driver that changes lane every second and answers at once, without looking (no bot work in the figures).</summary>
    public const string Game2Running = "bench-game-2-run";
    public const int Questions = 10;

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Game2, h => Build(h, bot: true));
        host.Scenes.Register(Game2Running, h => Build(h, bot: false));
    }

    public static void Build(GameHost host, bool bot)
    {
        var module = new AulaArcade.Session.Module
        {
            canvas_id = "bench", name = "Bench", state = true,
            questions = Enumerable.Range(0, Questions).Select(i => new AulaArcade.Session.QuestionJson
            {
                pk = (1 + i).ToString(CultureInfo.InvariantCulture),
                question_text = $"{i} + {i} = ?",
                correct_answer = (2 * i).ToString(CultureInfo.InvariantCulture),
                wrong_answer_one = (2 * i + 1).ToString(CultureInfo.InvariantCulture),
                wrong_answer_two = (2 * i + 2).ToString(CultureInfo.InvariantCulture),
            }).ToArray(),
        };
        host.Services.Preferences.SetString(AulaArcade.Session.CanvasSession.KeyModuleList, AulaArcade.Session.JsonHelper.ToJson(module));
        Game2Builder.Build(host, Questions);
        var driver = host.CreateObject("Bench driver");
        if (bot) driver.AddComponent<CountryRunnerAutoPlayer>().QuitWhenDone = false;
        else driver.AddComponent<LaneEverySecond>();
    }
}

/// <summary>Closes the how-to-play panel, changes lane once a second to and fro, and confirms the right answer of each question at once.</summary>
public sealed class LaneEverySecond : Component
{
    private Action? _tick;
    private GameHost? _host;
    private int _frame;
    private Key _held;
    private Game2Hud? _hud;
    private QuestionUI_Handler? _panels;
    private bool _right = true;

    protected override void OnEnable()
    {
        _host = Host;
        _tick ??= Tick;
        if (_host != null) _host.FrameStarting += _tick;
    }

    protected override void OnDisable()
    {
        if (_host != null && _tick != null) _host.FrameStarting -= _tick;
    }

    private void Tick()
    {
        var host = _host!;
        _frame++;
        if (_held != Key.None)
        {
            host.Input.KeyUp(_held);
            _held = Key.None;
        }
        _hud ??= host.FindObjectOfType<Game2Hud>();
        _panels ??= host.FindObjectOfType<QuestionUI_Handler>(includeInactive: true);
        if (_hud is { HowToPlayOpen: true })
        {
            _hud.CloseHowToPlay();
            return;
        }
        if (_panels is { IsOpen: true } && _panels.CurrentQuestion is { } q && _panels.CurrentQuestionPanel is { } panel && _frame % 30 == 0)
        {
            _panels.SelectTextButton(q.RightAnswerIndex);
            _panels.PressedConfirmButtonTextO(panel);
            return;
        }
        if (_frame % 60 != 0) return;
        _held = _right ? Key.Right : Key.Left;
        _right = !_right;
        host.Input.KeyDown(_held);
    }
}
