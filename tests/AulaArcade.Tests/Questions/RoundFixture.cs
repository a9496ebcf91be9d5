/*
 * Builds a headless game whose "round" scene holds a QuestionController, so tests can play
 * questions without a screen. The constructor stores the module JSON and the selected game in
 * preferences, registers the scene, loads it and runs two frames. Loading "round" again runs the
 * same callback and replaces Controller, so one fixture can play several games. Answer drives the
 * current controller through one question.
 */
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;
using AulaArcade.Tests.Session;

namespace AulaArcade.Tests.Questions;

/// <summary>A game scene with a round controller asking N questions and a QuestionController, over a stored module.</summary>
public sealed class RoundFixture
{
    /// <summary>
    /// Tells the question controller how many questions the round wants, through a field the scene
    /// callback sets right after adding the component.
    /// </summary>
    public sealed class Round : Component, IQuestionCount
    {
        public int NumberOfQuestions;
        public int NumberOfQuestionsInGame => NumberOfQuestions;
    }

    public GameHost Host { get; }
    public HeadlessRunner Runner { get; }
    public QuestionController Controller { get; private set; } = null!;

    public RoundFixture(string moduleList, int? numberOfQuestions, Uri? backend = null, int seed = 1, int gameSelected = 0,
        ICredentialStore? credentials = null)
    {
        Host = TestHosts.Make(backend, seed, credentials);
        Runner = new HeadlessRunner(Host);
        // Both preferences are written before LoadScene, because they are how the module and the
        // game number reach the scene's components.
        Host.Services.Preferences.SetString(CanvasSession.KeyModuleList, moduleList);
        Host.Services.Preferences.SetInt(StoredKeys.GameSelected, gameSelected);
        Host.Scenes.Register("round", h =>
        {
            // With null the scene has no IQuestionCount component at all, which differs from a
            // round that reports zero questions.
            if (numberOfQuestions is { } n)
                h.CreateObject("GameController").AddComponent<Round>().NumberOfQuestions = n;
            Controller = h.CreateObject("QuestionController").AddComponent<QuestionController>();
        });
        Host.Scenes.LoadScene("round");
        Runner.Frames(2);
    }

    /// <summary>
    /// Question i asks for i + 1: i = 2 gives "2 + 1?", right answer "3", wrong answers "4" and
    /// "5". Without a pk function the keys run 100, 101 and so on.
    /// </summary>
    public static string Module(int questions, Func<int, string>? pk = null) =>
        JsonHelper.ToJson(new Module
        {
            canvas_id = "m1",
            name = "Sums",
            state = true,
            questions = Enumerable.Range(0, questions).Select(i => new QuestionJson
            {
                pk = pk?.Invoke(i) ?? (100 + i).ToString(),
                question_text = $"{i} + 1?",
                correct_answer = (i + 1).ToString(),
                wrong_answer_one = (i + 2).ToString(),
                wrong_answer_two = (i + 3).ToString(),
            }).ToArray(),
        });

    /// <summary>Selects the right (or a wrong) option of the current question, confirms, and moves on.</summary>
    public bool Answer(bool right)
    {
        var q = Controller.GetCurrentQuestion()!;
        // A wrong choice is the option after the right one, wrapping at the end: with three
        // options and the right one at index 2, (2 + 1) % 3 picks index 0.
        Controller.SelectOption(right ? q.RightAnswerIndex : (q.RightAnswerIndex + 1) % q.Options.Length);
        var result = Controller.CheckAnswer();
        Controller.GoToNextQuestion();
        return result;
    }
}
