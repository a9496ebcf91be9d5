using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Questions;
using AulaArcade.Session;

namespace AulaArcade.Scenes;

/// <summary>
/// Small scenes that open one question panel (or the summary) filled with a real question, for looking at the
/// panels in a window and for screenshots: "preview-panel-text", "preview-panel-picture-question",
/// "preview-panel-picture-options", "preview-panel-truefalse", "preview-panel-picture-waiting" (pictures still on their way), "preview-summary". A "-answered" suffix shows the
/// panel after a wrong answer was confirmed, "-selected" with the second option selected.
/// </summary>
public static class PanelPreviewBuilder
{
    public static readonly string[] Kinds = { "text", "picture-question", "picture-options", "truefalse", "picture-waiting" };

    public static void RegisterAll(GameHost host)
    {
        foreach (var kind in Kinds)
            foreach (var state in new[] { "", "-selected", "-answered" })
            {
                var name = $"preview-panel-{kind}{state}";
                var (k, s) = (kind, state);
                host.Scenes.Register(name, h => Build(h, k, s));
            }
        host.Scenes.Register("preview-summary", BuildSummary);
        if (!host.Scenes.IsRegistered(SceneList.Statistics)) host.Scenes.Register(SceneList.Statistics, StatisticsBuilder.Build);
    }

    private static void Build(GameHost host, string kind, string state)
    {
        Backdrop(host);
        // No game of the table: an answer plays through the panels and rewards nothing.
        host.Services.Preferences.SetInt(StoredKeys.GameSelected, 7);
        var round = host.CreateObject("QuestionController").AddComponent<QuestionController>();
        var panels = QuestionPanelsBuilder.Build(host);
        var preview = host.CreateObject("Preview").AddComponent<PreviewRound>();
        preview.Round = round;
        preview.Panels = panels;
        preview.Questions = new List<Question> { kind switch
        {
            "picture-question" => PreviewQuestions.Shape(),
            "picture-options" => PreviewQuestions.Flags(),
            "truefalse" => PreviewQuestions.TrueFalse(),
            "picture-waiting" => PreviewQuestions.Waiting(),
            _ => PreviewQuestions.Capital(),
        } };
        preview.Select = state is "-selected" or "-answered" ? 1 : -1;
        preview.Confirm = state == "-answered";
    }

    private static void BuildSummary(GameHost host)
    {
        Backdrop(host);
        var round = host.CreateObject("QuestionController").AddComponent<QuestionController>();
        var summary = SummaryBuilder.Build(host);
        var preview = host.CreateObject("Preview").AddComponent<PreviewRound>();
        preview.Round = round;
        preview.Summary = summary;
        preview.Questions = new List<Question> { PreviewQuestions.Capital(), PreviewQuestions.Symbols(), PreviewQuestions.Flags(),
            PreviewQuestions.Shape(), PreviewQuestions.TrueFalse() };
        preview.Answers = new List<int> { 1, 3, 1, 0, 0 };
    }

    /// <summary>Stands in for a game behind the panel: a sky and a field.</summary>
    private static void Backdrop(GameHost host)
    {
        var canvas = host.CreateObject("Backdrop");
        canvas.AddComponent<Canvas>().SortOrder = -10;
        UiBuilder.Stretch(canvas);
        var sky = UiBuilder.Node(canvas.Transform, "Sky");
        UiBuilder.Stretch(sky);
        UiBuilder.AddImage(sky, PanelArt.Gradient(Color.FromBytes(0x6F, 0xC3, 0xF7), Color.FromBytes(0xC9, 0xEC, 0xFF)), Color.White);
        var field = UiBuilder.Node(canvas.Transform, "Field", new Vector2(0, 0), new Vector2(0, 380), anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        RectTransform.Of(field).SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        UiBuilder.AddImage(field, PanelArt.Gradient(Color.FromBytes(0x7C, 0xD1, 0x5A), Color.FromBytes(0x4E, 0xA8, 0x3A)), Color.White);
    }

    /// <summary>Puts the preview's questions into the round once it has loaded, then opens what the preview shows.</summary>
    private sealed class PreviewRound : Component
    {
        public QuestionController? Round;
        public QuestionUI_Handler? Panels;
        public SummaryController? Summary;
        public List<Question> Questions = new();
        public List<int> Answers = new();
        public int Select = -1;
        public bool Confirm;

        protected override void Start()
        {
            if (Round == null) return;
            Round.QuestionsInGame = Questions;
            if (Summary != null)
            {
                Round.answers = Answers;
                Summary.FillQuestionSummary();
                return;
            }
            Panels?.ShowUI();
            if (Select >= 0) Invoke(Choose, 0.3f);
        }

        private void Choose()
        {
            var panel = Panels?.CurrentQuestionPanel;
            if (panel == null) return;
            var question = Round!.QuestionsInGame[0];
            switch (question.QuestionType)
            {
                case QuestionType.Text_Image: Panels!.SelectImageButton(Select); break;
                case QuestionType.True_False: Panels!.SelectTrueFalseButton(Select); break;
                default: Panels!.SelectTextButton(Select); break;
            }
            if (!Confirm) return;
            switch (question.QuestionType)
            {
                case QuestionType.Text_Image: Panels!.PressedConfirmButtonImageO(panel); break;
                case QuestionType.True_False: Panels!.PressedConfirmButtonTrueFalse(panel); break;
                default: Panels!.PressedConfirmButtonTextO(panel); break;
            }
            // Hold the picture at the top of the chosen button's bounce so the result look can be seen.
            Invoke(() => Host!.Time.TimeScale = 0f, 0.3f);
        }
    }
}
