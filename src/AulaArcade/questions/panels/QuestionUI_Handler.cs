using System.Numerics;
using System.Runtime.CompilerServices;
using AulaArcade.Audio;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Games.Crossing;
using AulaArcade.Games.CountryRunner;
using AulaArcade.Games.Dash;
using AulaArcade.Games.TowerClimb;
using AulaArcade.Menus;
using AulaArcade.Session;
using Panel = AulaArcade.Questions.QuestionPanel;

namespace AulaArcade.Questions;

/// <summary>
/// The question panels of a game scene. A game calls <see cref="ShowUI"/> at a question place; the handler picks
/// one of ten panels by the question's type and option count, fills it and pops it up. The student selects an
/// option (pointer, or keys 1-4 on the desktop) and confirms (button or Enter); the chosen button shows right or
/// wrong, the panel closes through a chain of scale tweens, and the answer dispatch of the current game rewards or
/// punishes the answer before the round moves on.
/// </summary>
public class QuestionUI_Handler : Component
{
    public const float InflateScale = 1.08f;
    public const float InflateSeconds = 0.3f;
    public const float DeflateSeconds = 0.2f;
    public const float PopDownSeconds = 0.2f;
    public const float PopUpSeconds = 0.1f;

    public Question? CurrentQuestion;
    public Panel? CurrentQuestionPanel;
    public QuestionController? QuestionController;
    public Label? QuestionIndexText;
    /// <summary>Container of all ten panels; shown while a question is open.</summary>
    public GameObject? QuestionPanel;
    public GameObject? T4TO_Panel, T3TO_Panel, T2TO_Panel;
    public GameObject? I4TO_Panel, I3TO_Panel, I2TO_Panel;
    public GameObject? T4IO_Panel, T3IO_Panel, T2IO_Panel;
    public GameObject? TrueFalse_Panel;
    public GameObject? currentAnimatedPanel;
    public string questionNumberText = "Pregunta #";
    public bool lastAnswer;

    private enum Family { Text, Image, TrueFalse }

    private Family _family;
    // Set between a confirm and the end of the closing chain: a second confirm (Enter pressed twice) must not
    // record a second answer for the same question.
    private bool _closing;

    private GameObject?[] AllPanels =>
    [
        T4TO_Panel, T3TO_Panel, T2TO_Panel, I4TO_Panel, I3TO_Panel, I2TO_Panel, T4IO_Panel, T3IO_Panel, T2IO_Panel, TrueFalse_Panel,
    ];

    private const int PreparedNumbers = 64;

    // The pop-ups and closing chains are made with the scene and restarted for each question: a question must not
    // allocate. A panel or button that appears later gets its own on first use.
    private readonly Dictionary<GameObject, Tween> _popUps = new();
    private readonly Dictionary<(GameObject Button, GameObject? Panel), Sequence> _closings = new();

    protected override void Start()
    {
        // The question numbers a round shows, in the language of the game.
        NumberText.Prepare(Texts.Questions.NumberPrefix.For(LanguageManager.GetCurrentLanguage()), 1, PreparedNumbers, 1);
        NumberText.Prepare("", 0, PreparedNumbers, 1);
        // Game 1's ball flags live in its player's class, first touched by the first question in other games: its
        // class-wide tables are made now instead.
        RuntimeHelpers.RunClassConstructor(typeof(PlayerController).TypeHandle);
        foreach (var panelObject in AllPanels)
        {
            if (panelObject == null) continue;
            PopUpOf(panelObject);
            if (panelObject.GetComponent<Panel>() is not { } panel) continue;
            foreach (var button in panel.OptionsButtons)
                if (button != null) ClosingOf(button.GameObject, panelObject);
        }
    }

    private Tween PopUpOf(GameObject panelObject)
    {
        if (!_popUps.TryGetValue(panelObject, out var popUp))
            _popUps[panelObject] = popUp = panelObject.Transform.TweenScale(1f, PopUpSeconds).Stopped();
        return popUp;
    }

    private Sequence ClosingOf(GameObject button, GameObject? panelObject)
    {
        if (_closings.TryGetValue((button, panelObject), out var chain)) return chain;
        // Targeted at the handler so the chain dies with the scene instead of calling into a removed one.
        chain = Host!.Tweens.Sequence().SetTarget(this);
        chain.Append(button.Transform.TweenScale(InflateScale, InflateSeconds));
        chain.Append(button.Transform.TweenScale(1f, DeflateSeconds));
        if (panelObject != null) chain.Append(panelObject.Transform.TweenScale(0f, PopDownSeconds));
        chain.AppendCallback(CloseQuestion);
        _closings[(button, panelObject)] = chain.Stopped();
        return chain;
    }

    /// <summary>True while a panel is on show and waiting for an answer.</summary>
    public bool IsOpen => QuestionPanel != null && QuestionPanel.ActiveSelf && CurrentQuestionPanel != null;

    private QuestionController? FindController() => QuestionController ??= FindObjectOfType<QuestionController>();

    // ---------------------------------------------------------------- showing

    /// <summary>Opens the panel of the round's current question.</summary>
    public void ShowUI()
    {
        var controller = FindController();
        if (controller != null) CurrentQuestion = controller.GetCurrentQuestion();
        if (CurrentQuestion == null)
        {
            // Nothing to ask (no round, or the round ran out): opening an empty panel would leave the game stuck.
            Log.Info("There is no current question to show");
            return;
        }
        QuestionPanel?.SetActive(true);
        FillQuestion();
        PlayerController.CanDash = false;
    }

    /// <summary>Gives the panels a question and fills the matching panel.</summary>
    public void FillQuestion(Question question)
    {
        CurrentQuestion = question;
        QuestionPanel?.SetActive(true);
        FillQuestion();
    }

    public void FillQuestion()
    {
        HidePanel(T4TO_Panel);
        HidePanel(T3TO_Panel);
        HidePanel(T2TO_Panel);
        HidePanel(I4TO_Panel);
        HidePanel(I3TO_Panel);
        HidePanel(I2TO_Panel);
        HidePanel(T4IO_Panel);
        HidePanel(T3IO_Panel);
        HidePanel(T2IO_Panel);
        HidePanel(TrueFalse_Panel);

        var q = CurrentQuestion;
        if (q == null) return;
        var count = q.Options.Length;
        GameObject? panelObject;
        Family family;
        switch (q.QuestionType)
        {
            case QuestionType.Text_Text:
                panelObject = count switch { 4 => T4TO_Panel, 3 => T3TO_Panel, 2 => T2TO_Panel, _ => null };
                family = Family.Text;
                break;
            case QuestionType.Text_Image:
                panelObject = count switch { 4 => T4IO_Panel, 3 => T3IO_Panel, 2 => T2IO_Panel, _ => null };
                family = Family.Image;
                break;
            case QuestionType.Image_Text:
                panelObject = count switch { 4 => I4TO_Panel, 3 => I3TO_Panel, 2 => I2TO_Panel, _ => null };
                family = Family.Text;
                break;
            case QuestionType.True_False:
                panelObject = TrueFalse_Panel;
                family = Family.TrueFalse;
                break;
            default:
                Log.Info("Current Question has a problem with the QuestionType");
                CurrentQuestionPanel = null;
                return;
        }
        if (q.QuestionType != QuestionType.True_False && count is < 2 or > 4)
        {
            Log.Info("Current Question has a problem with the number of Options");
            CurrentQuestionPanel = null;
            return;
        }
        var panel = panelObject?.GetComponent<Panel>();
        if (panel == null)
        {
            Log.Info($"The scene has no panel for a {q.QuestionType} question with {count} options");
            CurrentQuestionPanel = null;
            return;
        }

        // The question.
        if (q.QuestionType == QuestionType.Image_Text) panel.SetPicture(q.QuestionImage);
        else if (panel.QuestionText != null) panel.QuestionText.Text = q.QuestionText;

        // The options.
        var shown = family == Family.TrueFalse ? Math.Min(2, count) : count;
        for (var i = 0; i < panel.OptionsButtons.Length && i < shown; i++)
        {
            var option = panel.Option(i);
            if (option == null) continue;
            if (family == Family.Image) option.SetPicture(q.Options[i].OptionImage);
            else
            {
                if (family == Family.Text && option.IndexText != null) option.IndexText.Text = NumberText.Of(i + 1); // prepared at Start: a static table would be made at the first question
                if (option.OptionText != null) option.OptionText.Text = q.Options[i].OptionText;
            }
        }

        FillQuestionNumber(panel);
        _family = family;
        ResetButtons(panel, family);
        CurrentQuestionPanel = panel;
        _closing = false;
        PopUpOf(panelObject!).Restart();
    }

    private static void HidePanel(GameObject? panelObject)
    {
        if (panelObject != null) panelObject.Transform.LocalScale = Vector3.Zero;
    }

    private void FillQuestionNumber(Panel panel)
    {
        var controller = FindController();
        if (controller == null) return;
        questionNumberText = Texts.Questions.NumberPrefix.For(LanguageManager.GetCurrentLanguage());
        if (panel.QuestionNumberText != null)
            panel.QuestionNumberText.Text = NumberText.Of(questionNumberText, controller.currentQuestionIndex + 1);
    }

    // ---------------------------------------------------------------- selecting

    public void SelectTextButton(int buttonIndex) => Select(Family.Text, buttonIndex);
    public void SelectImageButton(int buttonIndex) => Select(Family.Image, buttonIndex);
    public void SelectTrueFalseButton(int buttonIndex) => Select(Family.TrueFalse, buttonIndex);

    private void Select(Family family, int buttonIndex)
    {
        var panel = CurrentQuestionPanel;
        if (panel == null || _closing) return;
        var valid = false;
        for (var i = 0; i < panel.OptionsButtons.Length; i++)
        {
            var option = panel.Option(i);
            if (i == buttonIndex)
            {
                var controller = FindController();
                if (controller == null) return;
                if (buttonIndex >= 0 && buttonIndex <= QuestionController.MAX_INDEX_CHOICE)
                {
                    controller.optionSelected = buttonIndex;
                    valid = true;
                }
                Selected(option, family);
                PlaySfx(AudioController.SFXEnum.Button);
            }
            else
            {
                NotSelectedUnlocked(option, family);
            }
        }
        // Confirm opens only for a real choice: confirming nothing would record an answer that was never given.
        if (valid) ToggleButton(panel.SelectButton, true);
    }

    // ---------------------------------------------------------------- confirming

    public void PressedConfirmButtonTextO(Panel panel) => ConfirmChoiceText(panel);
    public void PressedConfirmButtonImageO(Panel panel) => ConfirmChoiceImage(panel);
    public void PressedConfirmButtonTrueFalse(Panel panel) => ConfirmChoiceTrueFalse(panel);

    public void ConfirmChoiceText(Panel panel) => Confirm(Family.Text, panel);
    public void ConfirmChoiceImage(Panel panel) => Confirm(Family.Image, panel);
    public void ConfirmChoiceTrueFalse(Panel panel) => Confirm(Family.TrueFalse, panel);

    private void Confirm(Family family, Panel? panel)
    {
        var controller = FindController();
        if (controller == null || panel == null || _closing) return;
        var question = CurrentQuestion;
        var selected = controller.optionSelected;
        if (question == null || selected < 0 || selected >= question.Options.Length || selected >= panel.OptionsButtons.Length)
        {
            Log.Info("Select an option before confirming");
            return;
        }
        _closing = true;
        lastAnswer = controller.CheckAnswer();
        for (var i = 0; i < panel.OptionsButtons.Length; i++)
        {
            var option = panel.Option(i);
            if (i != selected)
            {
                NotSelectedLocked(option, family);
                continue;
            }
            if (lastAnswer)
            {
                RightAnswer(option, family);
                Inflate(panel.OptionsButtons[i].GameObject);
                PlaySfx(AudioController.SFXEnum.Correct);
            }
            else
            {
                WrongAnswer(option, family);
                Inflate(panel.OptionsButtons[i].GameObject);
                PlaySfx(AudioController.SFXEnum.Wrong);
                Services.Vibration.Vibrate();
            }
        }
        ToggleButton(panel.SelectButton, false);
    }

    // ---------------------------------------------------------------- closing chain

    private void Inflate(GameObject button)
    {
        currentAnimatedPanel = button;
        ClosingOf(button, CurrentQuestionPanel?.GameObject).Restart();
    }

    /// <summary>The end of the closing chain: hide the panels, run the answer dispatch, advance the round.</summary>
    private void CloseQuestion()
    {
        Log.Info("Close ui");
        QuestionPanel?.SetActive(false);
        _closing = false;
        PlayerController.CanDash = true;
        var controller = FindController();
        if (controller == null) return;
        if (lastAnswer) RightAnswerDispatch();
        else WrongAnswerDispatch();
        controller.optionSelected = -1;
        controller.currentQuestionIndex += 1;
        UpdateQuestionIndexUI();
    }

    public void UpdateQuestionIndexUI()
    {
        var controller = FindController();
        if (QuestionIndexText != null && controller != null) QuestionIndexText.Text = NumberText.Of(controller.currentQuestionIndex);
    }

    // ---------------------------------------------------------------- answer dispatch

    // Made with the panels, so the first answer of a game makes nothing during play.
    private readonly DashAnswers _dash = new();
    private readonly CountryRunnerAnswers _countryRunner = new();
    private readonly CrossingAnswers _crossing = new();
    private readonly TowerClimbAnswers _towerClimb = new();

    /// <summary>
    /// What a right or wrong answer does in the current game, by "gameSelected": one row per game, each calling the
    /// handler in its game's folder (which keeps the score keeper it found). A number without a row logs the line of
    /// an unknown game.
    /// </summary>
    private void Dispatch(bool right)
    {
        switch (StoredKeys.Game(Host!))
        {
            case GameCatalog.Dash: _dash.Answer(this, right); break;
            case GameCatalog.CountryRunner: _countryRunner.Answer(this, right); break;
            case GameCatalog.TowerClimb: _towerClimb.Answer(this, right); break;
            case GameCatalog.Crossing: _crossing.Answer(this, right); break;
            default: Log.Info("Problem with Int gameSelected in Preferences"); break;
        }
    }

    private void RightAnswerDispatch() => Dispatch(true);
    private void WrongAnswerDispatch() => Dispatch(false);

    // ---------------------------------------------------------------- keys, pictures that arrive late

    protected override void Update()
    {
        if (!IsOpen || _closing) return;
        var panel = CurrentQuestionPanel!;
        RefreshPictures(panel);

        for (var k = 0; k < 4; k++)
        {
            if (!Input.GetKeyDown(Key.Digit1 + k)) continue;
            var button = k < panel.OptionsButtons.Length ? panel.OptionsButtons[k] : null;
            if (button != null && button.Interactable && k < (CurrentQuestion?.Options.Length ?? 0))
                Select(_family, k);
        }
        if (Input.GetKeyDown(Key.Enter) && panel.SelectButton != null && panel.SelectButton.Interactable)
            Confirm(_family, panel);
    }

    /// <summary>Pictures download while play goes on: one that arrives while its panel is open appears at once.</summary>
    private void RefreshPictures(Panel panel)
    {
        var q = CurrentQuestion;
        if (q == null) return;
        if (q.QuestionType == QuestionType.Image_Text && panel.QuestionImage != null && panel.QuestionImage.Sprite != q.QuestionImage)
            panel.SetPicture(q.QuestionImage);
        if (_family != Family.Image) return;
        for (var i = 0; i < panel.OptionsButtons.Length && i < q.Options.Length; i++)
        {
            var option = panel.Option(i);
            if (option?.OptionImage != null && option.OptionImage.Sprite != q.Options[i].OptionImage)
                option.SetPicture(q.Options[i].OptionImage);
        }
    }

    // ---------------------------------------------------------------- buttons

    public void PlayButtonSFX() => PlaySfx(AudioController.SFXEnum.Button);

    public void ToggleButton(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    public void ResetTextPanelButtons(Panel panel) => ResetButtons(panel, Family.Text);
    public void ResetImagePanelButtons(Panel panel) => ResetButtons(panel, Family.Image);
    public void ResetTrueFalsePanelButtons(Panel panel) => ResetButtons(panel, Family.TrueFalse);

    private void ResetButtons(Panel panel, Family family)
    {
        for (var i = 0; i < panel.OptionsButtons.Length; i++)
        {
            NotSelectedUnlocked(panel.Option(i), family);
            if (panel.OptionsButtons[i] != null) panel.OptionsButtons[i].Transform.LocalScale = Vector3.One;
        }
        ToggleButton(panel.SelectButton, false);
    }

    private static void Selected(OptionButton? b, Family f)
    {
        if (b == null) return;
        if (f == Family.Text) b.TextSelected(); else if (f == Family.Image) b.ImageSelected(); else b.TrueFalseSelected();
    }

    private static void NotSelectedUnlocked(OptionButton? b, Family f)
    {
        if (b == null) return;
        if (f == Family.Text) b.TextNotSelectedUnlocked(); else if (f == Family.Image) b.ImageNotSelectedUnlocked(); else b.TrueFalseNotSelectedUnlocked();
    }

    private static void NotSelectedLocked(OptionButton? b, Family f)
    {
        if (b == null) return;
        if (f == Family.Text) b.TextNotSelectedLocked(); else if (f == Family.Image) b.ImageNotSelectedLocked(); else b.TrueFalseNotSelectedLocked();
    }

    private static void RightAnswer(OptionButton? b, Family f)
    {
        if (b == null) return;
        if (f == Family.Text) b.TextRightAnswer(); else if (f == Family.Image) b.ImageRightAnswer(); else b.TrueFalseRightAnswer();
    }

    private static void WrongAnswer(OptionButton? b, Family f)
    {
        if (b == null) return;
        if (f == Family.Text) b.TextWrongAnswer(); else if (f == Family.Image) b.ImageWrongAnswer(); else b.TrueFalseWrongAnswer();
    }

    private void PlaySfx(AudioController.SFXEnum effect) => AudioController.GetInstance()?.PlaySFX(effect);
}
