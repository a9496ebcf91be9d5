/*
 * Steps a BotAnswerer by hand against real question panels and checks each step it returns. A bot
 * gives its steps in a fixed order: it reads the question, names the option button to press, then
 * names the confirm button, with null meaning that there is nothing to do now. It does not press
 * anything itself, so the test clicks the button before asking for the next step.
 */
using AulaArcade.Games;
using AulaArcade.Menus;
using AulaArcade.Questions;
using AulaArcade.Tests.Panels;
using static AulaArcade.Tests.Panels.PanelFixture;

namespace AulaArcade.Tests.Games;

/// <summary>The bots' answering on real panels: read, press the option the mode picks, confirm once confirming is possible.</summary>
public class BotAnswererTests : IDisposable
{
    /// <summary>
    /// The language manager is static, so its state would otherwise carry over into later tests.
    /// </summary>
    public void Dispose() => LanguageManager.ResetForTests();

    /// <summary>
    /// The right index is first held to the last option, then Wrong moves one further and wraps.
    /// With 3 options and a right index of 7, that is 2 for Right, and (2 + 1) % 3 = 0 for Wrong.
    /// </summary>
    [Theory]
    [InlineData(BotAnswers.Right, 4, 2, 2)]
    [InlineData(BotAnswers.Wrong, 4, 1, 2)]
    [InlineData(BotAnswers.Wrong, 4, 3, 0)] // the one after the last is the first
    [InlineData(BotAnswers.Wrong, 2, 0, 1)]
    [InlineData(BotAnswers.Right, 3, 7, 2)] // a right index past the options means the last one
    [InlineData(BotAnswers.Wrong, 3, 7, 0)]
    public void ItReadsThenPressesThePickedOptionThenConfirms(BotAnswers mode, int options, int right, int pressed)
    {
        // The question is built with a valid right index, and the out-of-range one is set only
        // once the panel is open.
        var f = new PanelFixture(7, TextQuestion(options, right: Math.Min(right, options - 1)));
        var panel = f.Open();
        f.Panels.CurrentQuestion!.RightAnswerIndex = right;
        var bot = new BotAnswerer();
        var random = new System.Random(1);

        Assert.Equal(new BotStep("reading a question", null), bot.Next(f.Panels, mode, random));
        Assert.Equal(new BotStep("choosing", panel.OptionsButtons[pressed]), bot.Next(f.Panels, mode, random));
        // Nothing is chosen yet, so the confirm button takes no press: the bot waits.
        Assert.Null(bot.Next(f.Panels, mode, random));
        f.Click(panel.OptionsButtons[pressed]);
        Assert.Equal(new BotStep("confirming", panel.SelectButton), bot.Next(f.Panels, mode, random));
        // The confirm step is given once, so a caller that keeps asking does not press it twice.
        Assert.Null(bot.Next(f.Panels, mode, random));
    }

    [Fact]
    public void AtRandomItPicksAmongTheShownOptionsByTheGivenDraws()
    {
        var f = new PanelFixture(7, TextQuestion(4));
        var panel = f.Open();
        var picked = new HashSet<int>();
        // Each seed gets a new bot, and each call a new random source, so the pick must equal that
        // seed's first draw below 4. The reading step therefore cannot shift the expected number.
        for (var seed = 1; seed <= 20; seed++)
        {
            var bot = new BotAnswerer();
            bot.Next(f.Panels, BotAnswers.Random, new System.Random(seed));
            var press = bot.Next(f.Panels, BotAnswers.Random, new System.Random(seed))!.Value.Press!;
            var index = Array.IndexOf(panel.OptionsButtons, press);
            Assert.Equal(new System.Random(seed).Next(4), index);
            picked.Add(index);
        }
        Assert.True(picked.Count > 1, "every draw pressed the same option");
    }

    [Fact]
    public void ANewQuestionOrAForgottenOneIsReadFirst()
    {
        var f = new PanelFixture(7, TextQuestion(3));
        f.Open();
        var bot = new BotAnswerer();
        var random = new System.Random(1);
        bot.Next(f.Panels, BotAnswers.Right, random);
        Assert.Equal("choosing", bot.Next(f.Panels, BotAnswers.Right, random)?.Phase);

        // A second question made by the same call still counts as new, so the bot goes back to
        // reading.
        f.Panels.CurrentQuestion = TextQuestion(3);
        Assert.Equal("reading a question", bot.Next(f.Panels, BotAnswers.Right, random)?.Phase);
        Assert.Equal("choosing", bot.Next(f.Panels, BotAnswers.Right, random)?.Phase);

        // The same question shown again after its panel closed is read again.
        bot.Forget();
        Assert.Equal("reading a question", bot.Next(f.Panels, BotAnswers.Right, random)?.Phase);
    }

    [Fact]
    public void WithNoPanelShownOrNoOptionToPressItDoesNothing()
    {
        var f = new PanelFixture(7, TextQuestion(3));
        var bot = new BotAnswerer();
        Assert.Null(bot.Next(f.Panels, BotAnswers.Right, new System.Random(1)));

        f.Open();
        // With no options left, the reading step still comes, but the choice has to return null
        // and not divide by or index into an empty list.
        f.Panels.CurrentQuestion!.Options = [];
        Assert.Equal("reading a question", bot.Next(f.Panels, BotAnswers.Wrong, new System.Random(1))?.Phase);
        Assert.Null(bot.Next(f.Panels, BotAnswers.Wrong, new System.Random(1)));
    }
}
