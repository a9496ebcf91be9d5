/*
 * Exercises the question panels from opening to closing through PanelFixture: which panel is
 * chosen, what it shows, how selection and confirmation behave, and what the round has recorded
 * afterwards. Most tests open a panel, send pointer or key input, run the clock and then read both
 * the panel and the round. Timing matters, because confirming starts a chain of animations and the
 * round advances only when that chain ends. The remaining tests cover bad or missing questions,
 * pictures that arrive late, and the size of the card pictures.
 */
using System.Numerics;
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Questions;
using static AulaArcade.Tests.Panels.PanelFixture;

namespace AulaArcade.Tests.Panels;

public class QuestionPanelTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the class after each test case, so a language set by one case does not leak
    /// into tests that never touch the fixture.
    /// </summary>
    public void Dispose() => LanguageManager.ResetForTests();

    /// <summary>
    /// The panel depends on type and option count together, except for True_False, where two and
    /// three options lead to the same panel.
    /// </summary>
    [Theory]
    [InlineData(QuestionType.Text_Text, 4, "T4TO_Panel")]
    [InlineData(QuestionType.Text_Text, 3, "T3TO_Panel")]
    [InlineData(QuestionType.Text_Text, 2, "T2TO_Panel")]
    [InlineData(QuestionType.Image_Text, 4, "I4TO_Panel")]
    [InlineData(QuestionType.Image_Text, 2, "I2TO_Panel")]
    [InlineData(QuestionType.Text_Image, 3, "T3IO_Panel")]
    [InlineData(QuestionType.Text_Image, 2, "T2IO_Panel")]
    [InlineData(QuestionType.True_False, 2, "TrueFalse_Panel")]
    [InlineData(QuestionType.True_False, 3, "TrueFalse_Panel")]
    public void ThePanelFollowsTypeAndOptionCountAndPopsUpAlone(QuestionType type, int options, string panelName)
    {
        var f = new PanelFixture(7, TextQuestion(options, type: type));
        var panel = f.Open();

        Assert.Equal(panelName, panel.Name);
        Assert.True(f.Panels.QuestionPanel!.ActiveSelf);
        // Panels are shown and hidden by scale, so all ten are compared: the chosen one must be at
        // full size and the other nine at zero. ToDictionary also throws if two panels share a
        // name.
        var scales = new[]
        {
            f.Panels.T4TO_Panel, f.Panels.T3TO_Panel, f.Panels.T2TO_Panel, f.Panels.I4TO_Panel, f.Panels.I3TO_Panel,
            f.Panels.I2TO_Panel, f.Panels.T4IO_Panel, f.Panels.T3IO_Panel, f.Panels.T2IO_Panel, f.Panels.TrueFalse_Panel,
        }.ToDictionary(p => p!.Name, p => p!.Transform.LocalScale);
        Assert.All(scales, kv => Assert.Equal(kv.Key == panelName ? Vector3.One : Vector3.Zero, kv.Value));
        // Confirm stays disabled until an option has been selected.
        Assert.False(panel.SelectButton!.Interactable);
    }

    /// <summary>
    /// Spanish text with accents, much longer than the short strings other tests use, to force the
    /// labels to wrap or shrink.
    /// </summary>
    private const string LongQuestion =
        "Lee con atención el siguiente enunciado y elige la opción que mejor describe por qué las estaciones del año " +
        "cambian a lo largo de la órbita de la Tierra alrededor del Sol, teniendo en cuenta la inclinación de su eje.";
    private const string LongOption = "Porque el eje de la Tierra está inclinado respecto al plano de su órbita alrededor del Sol";

    // Teachers write questions and answers of any length: every text of the panel must stay inside its box.
    [Theory]
    [InlineData(QuestionType.Text_Text, 4)]
    [InlineData(QuestionType.Text_Text, 2)]
    [InlineData(QuestionType.Image_Text, 4)]
    [InlineData(QuestionType.Text_Image, 4)]
    [InlineData(QuestionType.True_False, 2)]
    public void LongQuestionsAndAnswersStayInsideTheirBoxes(QuestionType type, int options)
    {
        var q = TextQuestion(options, type: type);
        q.QuestionText = LongQuestion;
        // Options of a Text_Image question are pictures, so their text is left alone and not
        // measured below.
        if (type != QuestionType.Text_Image)
            q.Options = q.Options.Select(o => o with { OptionText = LongOption }).ToArray();
        var f = new PanelFixture(7, q);
        var panel = f.Open();

        var labels = new List<Label>();
        // Only labels that carry long text for the type are measured: an Image_Text question shows
        // a picture in place of its text, and for True_False just the question is checked.
        if (type != QuestionType.Image_Text) labels.Add(panel.QuestionText!);
        if (type is QuestionType.Text_Text or QuestionType.Image_Text)
            labels.AddRange(panel.OptionsButtons.Select(b => b.GameObject.GetComponent<OptionButton>()!.OptionText!));
        Assert.All(labels, label =>
        {
            // Half a unit of slack absorbs rounding in the text measurement; anything beyond that
            // counts as overflow.
            var (width, height) = label.TextSize;
            var box = label.RectTransform.Rect;
            Assert.True(height <= box.Height + 0.5f && width <= box.Width + 0.5f,
                $"{label.GameObject.Name}: text {width:F0}x{height:F0} in a box of {box.Width:F0}x{box.Height:F0}");
        });
    }

    [Fact]
    public void ATextQuestionFillsNumbersTextsAndTheQuestion()
    {
        var f = new PanelFixture(7, TextQuestion(3));
        var panel = f.Open();

        Assert.Equal("¿Cuánto es 2 + 2?", panel.QuestionText!.Text);
        for (var i = 0; i < 3; i++)
        {
            // Options are indexed from 0 in code but numbered from 1 on screen, which also matches
            // the digit keys.
            Assert.Equal((i + 1).ToString(), panel.Option(i)!.IndexText!.Text);
            Assert.Equal($"Respuesta {i}", panel.Option(i)!.OptionText!.Text);
        }
        // No language was chosen after the fixture's reset, so the caption comes out in Spanish.
        Assert.Equal("Pregunta #1", panel.QuestionNumberText!.Text);
    }

    [Fact]
    public void PictureOptionsUseT3IOAndShowTheFrameOnlyOnTheSelectedButton()
    {
        // Three options with pictures and empty texts; each picture is its own object, so
        // Assert.Same can tell a swapped option from a right one.
        var q = PictureOptionsQuestion(3);
        var f = new PanelFixture(7, q);
        var panel = f.Open();

        Assert.Same(f.Panels.T3IO_Panel, panel.GameObject);
        for (var i = 0; i < 3; i++) Assert.Same(q.Options[i].OptionImage, panel.Option(i)!.OptionImage!.Sprite);

        f.Click(panel.OptionsButtons[1]);

        // The frame is a separate object switched on for the selected option only; if the previous
        // or neighbouring frames stayed on, the array would hold more than one true.
        Assert.Equal(new[] { false, true, false }, Enumerable.Range(0, 3).Select(i => panel.Option(i)!.AnswerBorder!.GameObject.ActiveSelf));
        Assert.Same(panel.Option(1)!.ImageSelectedSprite, panel.Option(1)!.AnswerBorder!.Sprite);
        Assert.True(panel.SelectButton!.Interactable);
    }

    [Fact]
    public void SelectingTwoThenZeroThenConfirmingRecordsZero()
    {
        // The right option sits at position 3, so option 0 is a wrong answer with original index
        // 1. Position and original index therefore differ, and mixing them up would fail one of
        // the last two assertions.
        var q = TextQuestion(4, right: 3);
        var f = new PanelFixture(7, q);
        var panel = f.Open();

        f.Click(panel.OptionsButtons[2]);
        f.Click(panel.OptionsButtons[0]);
        // The selected button is disabled and the one selected before it is released, so a choice
        // can be changed until it is confirmed.
        Assert.False(panel.OptionsButtons[0].Interactable);
        Assert.True(panel.OptionsButtons[2].Interactable);
        f.ConfirmAndClose(panel);

        // answers holds the position on screen, while QuestionsAndAnswers holds the option's
        // original index: 0 and 1 here.
        Assert.Equal(new[] { 0 }, f.Round.answers);
        Assert.Equal(q.Options[0].OriginalIndex, f.Round.QuestionsAndAnswers[0]);
    }

    [Fact]
    public void KeysOneToFourSelectAndEnterConfirms()
    {
        // Three options leave the fourth digit key without a target.
        var f = new PanelFixture(7, TextQuestion(3, right: 1));
        var panel = f.Open();

        f.Press(Key.Digit4);                       // no fourth option: ignored
        Assert.False(panel.SelectButton!.Interactable);
        f.Press(Key.Digit2);
        Assert.Equal(1, f.Round.optionSelected);
        f.Press(Key.Enter);
        // The second Enter lands well inside the 0.7 s closing chain, so a repeated confirmation
        // must not add an answer or close the panels twice.
        f.Press(Key.Enter);                        // a second Enter during the closing chain records nothing
        f.Run.Seconds(1f);

        Assert.Equal(new[] { 1 }, f.Round.answers);
        Assert.Equal(1, f.Count("Close ui"));
    }

    [Fact]
    public void ConfirmingWithNothingSelectedRecordsNothing()
    {
        var f = new PanelFixture(7, TextQuestion(2));
        var panel = f.Open();

        // The handler is called directly because the disabled button would swallow a click, which
        // would leave the handler's own check for a missing selection untested.
        f.Panels.PressedConfirmButtonTextO(panel);
        f.Run.Seconds(1f);

        Assert.Empty(f.Round.answers);
        // A refused confirmation starts no closing chain, so the panels are still open a second
        // later.
        Assert.True(f.Panels.IsOpen);
    }

    [Fact]
    public void TheClosingChainInflatesDeflatesPopsDownThenAdvancesTheRound()
    {
        // Two questions, so the round still has one to move on to after the first closes.
        var f = new PanelFixture(7, TextQuestion(2), TextQuestion(2));
        var panel = f.Open();
        f.Click(panel.OptionsButtons[1]);
        f.Click(panel.SelectButton!);
        var chosen = panel.OptionsButtons[1].Transform;

        // 14 frames after the click the chosen button is near the top of its swelling, about 7
        // percent over its normal size.
        f.Run.Seconds(0.28f);
        Assert.InRange(chosen.LocalScale.X, 1.06f, 1.08f);
        Assert.Same(chosen.GameObject, f.Panels.currentAnimatedPanel);
        // Ten frames later the button is back to about normal size, but the panel has not closed
        // yet, so the round must not have advanced.
        f.Run.Seconds(0.2f);
        Assert.InRange(chosen.LocalScale.X, 1f, 1.01f);
        Assert.Equal(0, f.Count("Close ui"));
        // This brings the total to 0.78 s after the click, past the 0.7 s chain.
        f.Run.Seconds(0.3f);

        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(1, f.Count("Close ui"));
        Assert.False(f.Panels.QuestionPanel!.ActiveSelf);
        Assert.Equal(1, f.Round.currentQuestionIndex);
        // -1 means no option is selected; a leftover value would let the next question be
        // confirmed without a choice.
        Assert.Equal(-1, f.Round.optionSelected);
        Assert.Equal("1", f.Panels.QuestionIndexText!.Text);
    }

    [Fact]
    public void AWrongAnswerShowsTheWrongLookAndVibratesARightOneDoesNot()
    {
        // Two questions with the same layout, the first answered wrongly and the second rightly,
        // so both outcomes are seen on one host and one vibration counter.
        var f = new PanelFixture(7, TextQuestion(2, right: 0), TextQuestion(2, right: 0));
        // The host's vibration service is a recording one that counts calls, and the cast fails
        // the test if that changes.
        var vibration = (RecordingVibration)f.Host.Services.Vibration;

        var panel = f.Open();
        f.Click(panel.OptionsButtons[1]);
        f.Click(panel.SelectButton!);
        // Read straight after the click, before the closing chain runs: the wrong look must be
        // visible while the panel is still up.
        Assert.Same(panel.Option(1)!.TextWrongAnswerSprite, panel.OptionsButtons[1].GetComponent<Image>()!.Sprite);
        Assert.Same(panel.Option(1)!.WrongAnswerIcon, panel.Option(1)!.AnswerImage!.Sprite);
        // Confirming locks the other options too, so the answer cannot be changed during the
        // animation.
        Assert.False(panel.OptionsButtons[0].Interactable);
        f.Run.Seconds(1f);
        Assert.Equal(1, vibration.Count);
        Assert.False(f.Panels.lastAnswer);

        panel = f.Open();
        f.Click(panel.OptionsButtons[0]);
        f.ConfirmAndClose(panel);
        // The counter is cumulative, so staying at 1 shows that the right answer added no
        // vibration.
        Assert.Equal(1, vibration.Count);
        Assert.True(f.Panels.lastAnswer);
    }

    [Theory]
    [InlineData(LanguageManager.LanguageEnum.Spanish, "Pregunta #3")]
    [InlineData(LanguageManager.LanguageEnum.English, "Question #3")]
    [InlineData(LanguageManager.LanguageEnum.Portuguese, "Questão #3")]
    [InlineData(LanguageManager.LanguageEnum.French, "Question #3")]
    public void TheThirdQuestionIsNumberedInTheCurrentLanguage(LanguageManager.LanguageEnum language, string expected)
    {
        var f = new PanelFixture(7, TextQuestion(2), TextQuestion(2), TextQuestion(2));
        LanguageManager.SetCurrentLanguage(language);
        // Index 2 is shown as number 3. It is set before Open because the caption is read once the
        // panel has opened.
        f.Round.currentQuestionIndex = 2;

        Assert.Equal(expected, f.Open().QuestionNumberText!.Text);
    }

    /// <summary>
    /// Game 7 logs the preference problem whether the answer was right or wrong, while game 3 logs
    /// its line for a right answer alone. The round moves to the next question in all four rows.
    /// </summary>
    [Theory]
    [InlineData(7, true, "Problem with Int gameSelected in Preferences", 1)]
    [InlineData(7, false, "Problem with Int gameSelected in Preferences", 1)]
    [InlineData(3, true, "Bien", 1)]
    [InlineData(3, false, "Bien", 0)]
    public void TheDispatchFollowsGameSelectedAndTheRoundStillAdvances(int game, bool right, string line, int times)
    {
        var f = new PanelFixture(game, TextQuestion(2, right: 0));
        var panel = f.Open();
        f.Click(panel.OptionsButtons[right ? 0 : 1]);
        f.ConfirmAndClose(panel);

        Assert.Equal(times, f.Count(line));
        Assert.Equal(1, f.Round.currentQuestionIndex);
    }

    /// <summary>
    /// One option is too few and five are too many for their types, and 9 is outside the rows'
    /// named question types, so each row reaches a refusal with its own log line.
    /// </summary>
    [Theory]
    [InlineData(QuestionType.Text_Text, 1, "Current Question has a problem with the number of Options")]
    [InlineData(QuestionType.Text_Image, 5, "Current Question has a problem with the number of Options")]
    [InlineData((QuestionType)9, 2, "Current Question has a problem with the QuestionType")]
    public void ABadQuestionIsLoggedAndShowsNoPanel(QuestionType type, int options, string line)
    {
        var f = new PanelFixture(7, TextQuestion(options, type: type));
        f.Panels.ShowUI();
        f.Run.Seconds(0.2f);

        Assert.Equal(1, f.Count(line));
        Assert.Null(f.Panels.CurrentQuestionPanel);
        // Keys pressed after a refused question must find no panel to act on: nothing is selected,
        // confirmed or recorded.
        f.Press(Key.Digit1);
        f.Press(Key.Enter);
        Assert.Empty(f.Round.answers);
    }

    [Fact]
    public void WithoutAQuestionNothingOpens()
    {
        // No questions are passed, so the round's list is empty. ShowUI must log the reason and
        // leave the panel root inactive, and does so before any frame has run.
        var f = new PanelFixture(7);
        f.Panels.ShowUI();

        Assert.False(f.Panels.QuestionPanel!.ActiveSelf);
        Assert.Equal(1, f.Count("There is no current question to show"));
    }

    [Fact]
    public void APictureThatArrivesWhileThePanelIsOpenAppears()
    {
        // An Image_Text question whose picture is still null, as it is while a download is under
        // way.
        var q = TextQuestion(2, type: QuestionType.Image_Text);
        var f = new PanelFixture(7, q);
        var panel = f.Open();
        Assert.True(panel.QuestionImagePlaceholder!.ActiveSelf);
        Assert.False(panel.QuestionImage!.GameObject.ActiveSelf);

        // The fixture copies the list but not the questions, so the panel sees this change on the
        // same object and swaps placeholder for picture one frame later.
        q.QuestionImage = Picture("late");
        f.Run.Frames(1);

        Assert.Same(q.QuestionImage, panel.QuestionImage.Sprite);
        Assert.True(panel.QuestionImage.GameObject.ActiveSelf);
        Assert.True(panel.QuestionImage.PreserveAspect);
        Assert.False(panel.QuestionImagePlaceholder.ActiveSelf);
    }

    [Fact]
    public void TheRoundCanOpenThePanelsAndOptionPicturesArriveLate()
    {
        var q = PictureOptionsQuestion(2);
        var late = q.Options[1].OptionImage;
        // Only the second option loses its picture, and the texture is kept aside to arrive later.
        q.Options[1] = q.Options[1] with { OptionImage = null };
        var f = new PanelFixture(7, q);

        // Opens through the round rather than through ShowUI, so the round's own way of reaching
        // the panels is covered as well.
        f.Round.OpenQuestionUI();
        f.Run.Seconds(0.2f);
        var panel = f.Panels.CurrentQuestionPanel!;
        Assert.True(f.Panels.IsOpen);
        Assert.True(panel.Option(1)!.OptionImagePlaceholder!.ActiveSelf);

        // The with expression puts a new Option in the array, so the panel has to look the option
        // up through the question each time; holding on to the Option it first showed would miss
        // the picture.
        q.Options[1] = q.Options[1] with { OptionImage = late };
        f.Run.Frames(1);

        Assert.Same(late, panel.Option(1)!.OptionImage!.Sprite);
        Assert.False(panel.Option(1)!.OptionImagePlaceholder!.ActiveSelf);
    }

    [Fact]
    public void ThePanelsCardsShareSmallSlicedPictures()
    {
        var f = new PanelFixture(7, TextQuestion(4));
        // Compared by reference, so a texture shared by many cards is counted once and separate
        // copies with equal contents are each counted.
        var pictures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        foreach (var image in f.Host.FindObjectsOfType<Image>(includeInactive: true))
            if (image.Sprite != null) pictures.Add(image.Sprite);
        // An option's other looks are not on any Image until they are needed, so they are gathered
        // from its sprite fields. Inactive objects are included because closed panels count too.
        foreach (var option in f.Host.FindObjectsOfType<OptionButton>(includeInactive: true))
            foreach (var look in new[] { option.TextSelectedSprite, option.TextNotSelectedSprite, option.TextRightAnswerSprite,
                         option.TextWrongAnswerSprite, option.ImageSelectedSprite, option.ImageRightAnswerSprite, option.ImageWrongAnswerSprite })
                if (look != null) pictures.Add(look);

        // The ten panels' cards, options, chips, frames and marks: about 50,000 texels, where a picture of each card at
        // its own size came to 3.6 million.
        Assert.InRange(pictures.Sum(p => (long)p.Width * p.Height), 1, 100_000);

        // Open, a card keeps its corners: it is drawn sliced, not stretched.
        f.Open();
        var list = new List<UiDrawCommand>();
        f.Host.Ui.BuildDrawList(list);
        // Textures with non-empty borders are the ones meant for slicing. NotEmpty comes first
        // because Assert.All passes on an empty list.
        var cards = list.Where(c => c.Texture is { Borders.IsEmpty: false }).ToList();
        Assert.NotEmpty(cards);
        Assert.All(cards, c => Assert.Equal(UiDrawKind.Sliced, c.Kind));
    }
}
