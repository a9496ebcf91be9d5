/*
 * Sets up a game host with a question round and its built panels, and drives them in 0.02 s
 * frames. A test makes questions with the static helpers, passes them to the constructor, calls
 * Open, then clicks or presses keys and lets time run before asserting. Host time moves when Run
 * steps it, so an assertion sees the state left by the last frame.
 */
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using AulaArcade.Scenes;

namespace AulaArcade.Tests.Panels;

/// <summary>A scene with a question round and the built panel set, stepped by a clock the test owns.</summary>
public sealed class PanelFixture
{
    public readonly GameHost Host;
    public readonly HeadlessRunner Run;
    public readonly QuestionController Round;
    public readonly QuestionUI_Handler Panels;

    public PanelFixture(int gameSelected = 7, params Question[] questions)
    {
        // The language is static state shared between tests, so a test that wants another one must
        // set it after construction.
        LanguageManager.ResetForTests();
        Host = new GameHost(seed: 1);
        Host.Services.Preferences.SetInt("gameSelected", gameSelected);
        Round = Host.CreateObject("Round").AddComponent<QuestionController>();
        Panels = QuestionPanelsBuilder.Build(Host);
        Run = new HeadlessRunner(Host, 0.02f);
        Run.Frames(1);
        // Assigned after the first frame, so it replaces whatever the round holds by then.
        Round.QuestionsInGame = questions.ToList();
    }

    public static Texture2D Picture(string name) => new(2, 2, new byte[16], name);

    public static Question TextQuestion(int options, int right = 0, QuestionType type = QuestionType.Text_Text)
    {
        var q = new Question { QuestionType = type, QuestionPK = "1", QuestionText = "¿Cuánto es 2 + 2?", RightAnswerIndex = right };
        // The right option gets original index 0 and the wrong ones 1, 2, 3 in order: with four
        // options and right = 2 the indices are 1, 2, 0, 3.
        q.Options = Enumerable.Range(0, options)
            .Select(i => new Option($"Respuesta {i}", null, i == right, i == right ? 0 : i + (i < right ? 1 : 0)))
            .ToArray();
        return q;
    }

    public static Question PictureOptionsQuestion(int options, int right = 0)
    {
        var q = TextQuestion(options, right, QuestionType.Text_Image);
        for (var i = 0; i < options; i++) q.Options[i] = q.Options[i] with { OptionText = "", OptionImage = Picture($"option{i}") };
        return q;
    }

    public QuestionPanel Open()
    {
        Panels.ShowUI();
        // Ten frames, enough for the pop-up to reach full scale.
        Run.Seconds(0.2f);
        return Panels.CurrentQuestionPanel!;
    }

    /// <summary>Presses and releases the pointer on an element, as a person would.</summary>
    public void Click(Component element)
    {
        var at = Host.Ui.ScreenPointOf(RectTransform.Of(element.GameObject));
        Host.Input.MovePointer(at);
        Host.Input.PointerDown();
        // Press and release fall in separate frames, so the input code sees both.
        Run.Frames(1);
        Host.Input.PointerUp();
        Run.Frames(1);
    }

    public void Press(Key key) => Run.Press(key);

    /// <summary>Confirm, then let the 0.7 s closing chain run out.</summary>
    public void ConfirmAndClose(QuestionPanel panel)
    {
        Click(panel.SelectButton!);
        Run.Seconds(1f);
    }

    public int Count(string line) => Host.Log.Count(line);
}
